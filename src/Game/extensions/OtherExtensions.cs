namespace Drovane.Game.Extensions;

// Its layout, animator and particle helpers wait for those engine parts; the time texts are in OtherExtensions.Time.cs.
public static partial class OtherExtensions
{
}
