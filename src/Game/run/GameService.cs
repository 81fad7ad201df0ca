using Drovane.Engine;

namespace Drovane.Game.Run;

/// <summary>
/// A scene-placed manager of one run. Managers are never created by code: the first one created is the run's,
/// a duplicate destroys its object, and everyone else finds it through its <c>Instance</c>.
/// </summary>
[ExecutionOrder(-333)]
public interface IGameService : IRunService;
