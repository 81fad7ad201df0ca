using Drovane.Engine;
using Drovane.Game.UI;

namespace Drovane.Game.Foundation;

/// <summary>References to the global screens.</summary>
[ExecutionOrder(-335)]
public sealed class UIManager : Singleton<UIManager>
{
    public LoadingScreen loadingScreen = null!;
}
