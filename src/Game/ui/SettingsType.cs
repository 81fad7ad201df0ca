namespace Drovane.Game.UI;

/// <summary>The player's three on/off settings.</summary>
public enum SettingsType
{
    Music = 0,
    Sound = 1,
    Haptic = 2,
}
