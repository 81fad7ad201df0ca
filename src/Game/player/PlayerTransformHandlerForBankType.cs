using System.Numerics;
using Drovane.Engine;
using Drovane.Game.Bank;
using Drovane.Game.Map;

namespace Drovane.Game.Player;

/// <summary>Puts the player at the current bank's spawn point and facing whenever a bank scene loads.</summary>
public sealed class PlayerTransformHandlerForBankType : TransformHandlerForBankType, IPlayerAttachment
{
    private readonly FirstUnlockPositionSetter _firstUnlockPositionSetter = new();

    public Player? Player { get; set; }

    /// <summary>Raised after each placement.</summary>
    public event Action? OnPositionSet;

    public override void SetCharacterRef(Character character)
    {
        Player = character as Player;
        Init();
        _firstUnlockPositionSetter.Resolve(this);
        SubscribeSceneLoad();
    }

    public override void HandleTransformForBank()
    {
        if (Player is null) return;
        var container = GetBankTransformContainer(BankTransitionManager.GetCurrentBank());
        Warp(container.position);
        if (Player.characterMovement?.dynamicObject is { } model) model.Rotation = Angles.Euler(container.rotation);
        OnPositionSet?.Invoke();
    }

    /// <summary>Moves the player onto the walkable area at (the point nearest) <paramref name="position"/>.</summary>
    internal void Warp(Vector3 position)
    {
        if (Player is null) return;
        var agent = Player.PlayerMovement?.agent;
        if (agent.Exists()) agent.Warp(position);
        else Player.Transform.Position = position;
    }
}

/// <summary>
/// The first time the third bank is entered, the player starts at a fixed point of its hall
/// instead of the spawn point; the flag is saved, so it happens once.
/// </summary>
public sealed class FirstUnlockPositionSetter : ISaveData
{
    public const string SaveKey = "first_bank3_entrance";

    /// <summary>In the third bank's hall, right of the entrance, clear of every zone.</summary>
    public static readonly Vector3 FirstEntrancePosition = new(3f, 0f, -5.5f);

    public PlayerTransformHandlerForBankType? transformHandlerForBankType;

    private bool _isFirstEnter = true;

    public string DataKey => SaveKey;

    public void Resolve(PlayerTransformHandlerForBankType handler)
    {
        transformHandlerForBankType = handler;
        LoadData();
        if (_isFirstEnter) handler.OnPositionSet += OnPositionSet;
    }

    private void OnPositionSet()
    {
        var handler = transformHandlerForBankType;
        // A placement before the bank's scene is there (at start-up) must not use up the first entrance.
        if (handler is null || BankTransitionManager.GetCurrentBank() != BankType.Bank3 || !GameSceneManager.IsSceneLoaded(SceneType.Bank3)) return;
        handler.Warp(FirstEntrancePosition);
        _isFirstEnter = false;
        SaveData();
        handler.OnPositionSet -= OnPositionSet;
    }

    public void SaveData() => transformHandlerForBankType?.World.Saves.Save(SaveKey, _isFirstEnter);

    public void LoadData()
    {
        if (transformHandlerForBankType is { } handler) _isFirstEnter = handler.World.Saves.Load(SaveKey, true);
    }
}
