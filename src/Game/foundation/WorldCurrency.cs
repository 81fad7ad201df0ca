using System.Collections;
using Drovane.Engine;

namespace Drovane.Game.Foundation;

/// <summary>A currency item that lies, flies or piles up in the world.</summary>
public class WorldCurrency : Component
{
    public CurrencyType currencyType;
}

/// <summary>A world currency drawn by the instanced renderer while it is active.</summary>
public class GPUInstancableWorldCurrency : WorldCurrency
{
    public const int SafetyFrameCount = 1;

    public InstancePrototype? instancingPrototype;
    private Routine? _registering;
    private Routine? _unregistering;

    protected override void OnActivate()
    {
        var host = GameManager.Instance;
        if (host is null || instancingPrototype is null) return;
        host.StopRoutine(_unregistering);
        _unregistering = null;
        host.StopRoutine(_registering);
        _registering = host.StartRoutine(AfterFrames(() => World.Instanced.Add(instancingPrototype, Transform)));
    }

    protected override void OnDeactivate()
    {
        var host = GameManager.Instance;
        if (host is null || instancingPrototype is null) return;
        host.StopRoutine(_registering);
        _registering = null;
        host.StopRoutine(_unregistering);
        var instanced = World.Instanced;
        var prototype = instancingPrototype;
        var transform = Transform;
        _unregistering = host.StartRoutine(AfterFrames(() => instanced.Remove(prototype, transform)));
    }

    protected override void OnDestroyed()
    {
        // A note destroyed with its scene must not stay in the draw list.
        if (instancingPrototype is not null) World.Instanced.Remove(instancingPrototype, Transform);
    }

    private static IEnumerator AfterFrames(Action action)
    {
        for (int i = 0; i < SafetyFrameCount; i++) yield return null;
        action();
    }
}

/// <summary>The world bank note.</summary>
public sealed class WorldMoney : GPUInstancableWorldCurrency;

/// <summary>The world gold bar.</summary>
public sealed class GoldBar : GPUInstancableWorldCurrency;

public class MafiaMoney : WorldCurrency
{
    public virtual bool IsDirty => false;
}

public sealed class MafiaDirtyMoney : MafiaMoney
{
    public override bool IsDirty => true;
}

public sealed class MafiaCleanMoney : MafiaMoney;
