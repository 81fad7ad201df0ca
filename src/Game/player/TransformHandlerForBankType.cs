using System.Numerics;
using Drovane.Engine;
using Drovane.Game.Bank;

namespace Drovane.Game.Player;

/// <summary>Where a character stands in one bank: a world position and Euler angles in degrees.</summary>
public sealed class BankTypePlayerTransformContainer
{
    public Vector3 position;
    public Vector3 rotation;
}

public sealed class BankTypePlayerTransformMatcher
{
    public BankType bankType;
    public BankTypePlayerTransformContainer bankTypePlayerTransformContainer = new();
}

/// <summary>
/// Places a character at its bank's spawn pose when it is handed over and again after every
/// playable scene load; other scenes (global scenes, side scenes) leave it where it is.
/// </summary>
public abstract class TransformHandlerForBankType : Component, ICharacterSetter
{
    public List<BankTypePlayerTransformMatcher> bankTypePlayerTransformMatcher = new();
    public bool isInitialized;

    private readonly Dictionary<BankType, BankTypePlayerTransformContainer> _bankTypePlayerTransformContainerMap = new();
    private bool _subscribed;

    protected override void OnCreate() => Init();

    /// <summary>Builds the map once; a bank listed twice is a configuration error.</summary>
    public void Init()
    {
        if (isInitialized) return;
        isInitialized = true;
        foreach (var m in bankTypePlayerTransformMatcher)
            _bankTypePlayerTransformContainerMap.Add(m.bankType, m.bankTypePlayerTransformContainer);
    }

    /// <summary>Follows the scene loads from now on and places the character at once.</summary>
    public virtual void SubscribeSceneLoad()
    {
        if (!_subscribed)
        {
            _subscribed = true;
            Subscribe(GameSceneManager.SceneLoaded, OnSceneLoaded);
        }
        HandleTransformForBank();
    }

    public abstract void HandleTransformForBank();

    public abstract void SetCharacterRef(Character character);

    /// <summary>The bank's pose; the world origin with no rotation when the bank has none.</summary>
    public BankTypePlayerTransformContainer GetBankTransformContainer(BankType bank) =>
        _bankTypePlayerTransformContainerMap.TryGetValue(bank, out var container) ? container : new BankTypePlayerTransformContainer();

    private void OnSceneLoaded(SceneType scene)
    {
        if (scene.IsPlayableScene()) HandleTransformForBank();
    }

    protected override void OnDestroyed()
    {
        _subscribed = false;
    }
}
