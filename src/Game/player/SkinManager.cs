using Drovane.Engine;
using Drovane.Game.Map;
using Drovane.Game.UI;

namespace Drovane.Game.Player;

/// <summary>The player's outfits.</summary>
public enum SkinType
{
    Bank = 0,
    Mine = 1,
    PrivateRoom = 2,
}

/// <summary>How the player's rig is dressed for a skin; a null hat shows the hair, a null tie shows none.</summary>
public sealed record SkinLook(Rgba Shirt, Rgba Trousers, Rgba? Hat, Rgba? Tie);

public sealed class SkinMeshData
{
    public SkinType skinType;
    public SkinLook mesh = new(Rgba.White, Rgba.Black, null, null);
}

/// <summary>The outfits by skin.</summary>
public sealed class SkinData : Settings
{
    public List<SkinMeshData> skinDatas = new();
}

/// <summary>The outfit the player wears: it follows the room, and a bank purchase puts the bank outfit back on.</summary>
public sealed class SkinManager : Component, IGameService
{
    public static SkinManager? Instance => World.Service<SkinManager>();

    public SkinData skinData = new();
    public SkinType currentSkin = SkinType.Bank;

    private readonly Dictionary<SkinType, SkinLook> _meshMap = new();

    public static event Action<SkinType>? OnSkinChanged { add => SkinChanged.Add(value); remove => SkinChanged.Remove(value); }
    public static readonly EventSlot<Action<SkinType>> SkinChanged = new(nameof(OnSkinChanged));

    public static SkinType CurrentSkin => Instance?.currentSkin ?? SkinType.Bank;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (IsDestroyed) return;
        // A skin listed twice is a configuration error.
        foreach (var d in skinData.skinDatas) _meshMap.Add(d.skinType, d.mesh);
    }

    protected override void OnActivate()
    {
        SubscribeWhileActive(GameManager.RoomChanged, OnRoomChanged);
        SubscribeWhileActive(BankTransitionManager.BankBought, OnBankBought);
    }

    public static void ChangeSkin(SkinType skin)
    {
        var m = Instance;
        if (m is null || m.currentSkin == skin) return;
        m.currentSkin = skin;
        SkinChanged.Handlers?.Invoke(skin);
        SoundManager.Instance?.PlaySound(SoundType.SkinChange);
    }

    /// <summary>The look of the skin, or null when it has none.</summary>
    public static SkinLook? GetMesh(SkinType skin) =>
        Instance is { } m && m._meshMap.TryGetValue(skin, out var look) ? look : null;

    public static SkinType SkinOfRoom(RoomType room) => room switch
    {
        RoomType.Mine => SkinType.Mine,
        RoomType.PrivateBank => SkinType.PrivateRoom,
        _ => SkinType.Bank,
    };

    private void OnRoomChanged(RoomType room) => ChangeSkin(SkinOfRoom(room));

    private void OnBankBought(Bank.BankType bank) => ChangeSkin(SkinType.Bank);
}

/// <summary>On the player's model: dresses the rig in the current skin's look whenever the skin changes.</summary>
public sealed class PlayerSkinChanger : Component
{
    public CharacterRig? playerSkin;

    /// <summary>Shown only in looks that have a tie.</summary>
    public ShapeRenderer? tie;

    protected override void OnActivate()
    {
        SubscribeWhileActive(SkinManager.SkinChanged, ChangeSkin);
        ChangeSkin(SkinManager.CurrentSkin);
    }

    public void ChangeSkin(SkinType skin)
    {
        if (!playerSkin.Exists() || SkinManager.GetMesh(skin) is not { } look) return;
        playerSkin.ShirtColor = look.Shirt;
        playerSkin.TrouserColor = look.Trousers;
        playerSkin.HatColor = look.Hat;
        if (tie.Exists())
        {
            tie.Enabled = look.Tie is not null;
            if (look.Tie is { } tieColor) tie.Color = tieColor;
        }
    }
}
