using Drovane.Engine;

namespace Drovane.Engine.Tests.Support;

/// <summary>Appends "Name.Hook" for every hook it gets; can be told to throw in one hook or act in any.</summary>
public class Rec : Component
{
    public List<string> Events { get; init; } = null!;

    /// <summary>The hook that throws, by name ("Tick", "Create", ...).</summary>
    public string? Throws { get; set; }

    /// <summary>Runs after a hook is recorded, with the hook's name.</summary>
    public Action<string>? During { get; set; }

    private void Note(string hook)
    {
        Events.Add($"{Name}.{hook}");
        During?.Invoke(hook);
        if (Throws == hook) throw new InvalidOperationException($"{Name} fails in {hook}");
    }

    protected override void OnCreate() => Note("Create");
    protected override void OnActivate() => Note("Activate");
    protected override void OnFirstFrame() => Note("FirstFrame");
    protected override void Tick() => Note("Tick");
    protected override void LateTick() => Note("LateTick");
    protected override void OnDeactivate() => Note("Deactivate");
    protected override void OnDestroyed() => Note("Destroy");
    protected override void OnQuit() => Note("Quit");
    protected override void OnFocusChanged(bool hasFocus) => Note("Focus");
    protected override void OnPauseChanged(bool paused) => Note("Pause");
}

/// <summary>Names of the hooks <see cref="Rec"/> records, as theory data.</summary>
public static class Hooks
{
    private static readonly string[] UpToLateTick = ["Create", "Activate", "FirstFrame", "Tick", "LateTick"];

    /// <summary>The hooks a scene load runs, in the order they first come.</summary>
    public static TheoryData<string> OfSceneLoad => new(UpToLateTick);

    public static TheoryData<string> All => new([.. UpToLateTick, "Deactivate", "Destroy", "Focus", "Pause", "Quit"]);
}

[ExecutionOrder(-335)] public class RecM335 : Rec;
[ExecutionOrder(-334)] public sealed class RecM334 : Rec;
[ExecutionOrder(-333)] public sealed class RecM333 : Rec;
[ExecutionOrder(-1)] public sealed class RecM1 : Rec;
[ExecutionOrder(1)] public sealed class RecP1 : Rec;

/// <summary>Takes its order from its base class.</summary>
public sealed class RecInheritsM335 : RecM335;

/// <summary>Declares its own order over its base class's.</summary>
[ExecutionOrder(5)] public sealed class RecOverridesP5 : RecM335;

public interface IMarker;

public sealed class MarkedRec : Rec, IMarker;
