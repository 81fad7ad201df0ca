/*
 * Checks that a doorway trigger picks the current room by the side on which the player leaves it,
 * and that the player's outfit follows the room. The gate tests build a Doorway, which loads a
 * one-scene world, collects GameManager.OnRoomChanged into Rooms and is driven through WalkTo. The
 * outfit tests start a whole game through PlayerKit and compare the rig with the skin table in
 * AssertDressed. The room and skin events are static, so each test that listens to one has to
 * unsubscribe before it ends.
 */
using System.Numerics;
using Drovane.Engine;
using Drovane.Game.Bank;
using Drovane.Game.Map;
using Drovane.Game.Player;
using Drovane.Game.Scenes;
using Drovane.Game.Tests.Support;

namespace Drovane.Game.Tests;

public class RoomGateTests
{
    private static readonly Vector3 GatePosition = new(2f, 0f, 5f);

    /// <summary>A doorway gate between the private bank (behind) and the mine (in front), and a walker tagged as the player.</summary>
    private sealed class Doorway : IDisposable
    {
        public readonly SceneWorld W;
        public RoomGate Gate = null!;
        public GameObject Walker = null!;
        public readonly List<RoomType> Rooms = new();

        public Doorway(float gateYaw, string walkerTag = "Player")
        {
            W = new SceneWorld(("Bank", _ =>
            {
                new GameObject("GameManager").AddComponent<GameManager>();
                var gate = new GameObject("Gate");
                gate.Transform.Position = GatePosition;
                gate.Transform.EulerAngles = new Vector3(0f, gateYaw, 0f);
                // The centre is raised by half the height, so the trigger stands on the floor. It
                // reaches 0.5 to each side of the gate's plane, and with the walker's radius of
                // 0.4 the walker is out once its centre is more than 0.9 from that plane.
                gate.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(3f, 2.2f, 1f), Center = new Vector3(0f, 1.1f, 0f) });
                Gate = gate.AddComponent(new RoomGate { frontRoom = RoomType.Mine, backRoom = RoomType.PrivateBank });
                Walker = new GameObject("Walker") { Tag = walkerTag, Layer = Layers.Player };
                // Twenty units off is clear of the trigger at each yaw used here, so loading the
                // scene does not count as an entry.
                Walker.Transform.Position = GatePosition + new Vector3(0f, 0f, -20f);
                Walker.AddComponent(new SphereCollider { Radius = 0.4f, Center = new Vector3(0f, 0.5f, 0f) });
            }));
            W.Load(0);
            // Subscribed only after the load, so Rooms holds nothing that was raised while the
            // scene was being built.
            GameManager.OnRoomChanged += Rooms.Add;
        }

        /// <summary>
        /// Moves in one jump, without passing the points between, then steps two frames so that the
        /// trigger can report the enter or exit before the caller asserts.
        /// </summary>
        public void WalkTo(Vector3 position)
        {
            Walker.Transform.Position = position;
            W.StepFrames(2);
        }

        public void Dispose()
        {
            GameManager.OnRoomChanged -= Rooms.Add;
            W.Dispose();
        }
    }

    /// <summary>
    /// The expected room follows the sign of the offset from the gate along its forward direction.
    /// At yaw 45 that direction is about (0.71, 0.71) in x and z, so (3.5, 6.5), offset (1.5, 1.5),
    /// gives about 2.1 and means the front room, while (0.5, 3.5) gives -2.1 and means the back
    /// room.
    /// </summary>
    [Theory]
    [InlineData(0f, 2f, 0f, 7f, RoomType.Mine)]
    [InlineData(0f, 2f, 0f, 3f, RoomType.PrivateBank)]
    [InlineData(0f, 5f, 0f, 5f, RoomType.PrivateBank)]     // out sideways, exactly on the gate's plane: behind
    [InlineData(0f, -1f, 0f, 5f, RoomType.PrivateBank)]
    [InlineData(90f, 4f, 0f, 5f, RoomType.Mine)]            // the gate faces +x
    [InlineData(90f, 0f, 0f, 5f, RoomType.PrivateBank)]
    [InlineData(180f, 2f, 0f, 3f, RoomType.Mine)]
    [InlineData(180f, 2f, 0f, 7f, RoomType.PrivateBank)]
    [InlineData(45f, 3.5f, 0f, 6.5f, RoomType.Mine)]
    [InlineData(45f, 0.5f, 0f, 3.5f, RoomType.PrivateBank)]
    public void Leaving_the_gate_picks_the_room_on_the_side_the_player_left_on(float gateYaw, float x, float y, float z, RoomType room)
    {
        using var d = new Doorway(gateYaw);
        d.WalkTo(GatePosition);
        // Entering alone must not change the room; the choice is made on the way out.
        Assert.Empty(d.Rooms);
        d.WalkTo(new Vector3(x, y, z));
        Assert.Equal(new[] { room }, d.Rooms);
        Assert.Equal(room, GameManager.Instance!.currentRoomType);
    }

    [Fact]
    public void A_player_whose_collider_goes_away_on_the_centre_plane_counts_as_behind()
    {
        using var d = new Doorway(0f);
        d.WalkTo(GatePosition);
        // Disabling the collider ends the overlap without any movement, so the exit is judged from
        // a walker still at offset zero, which must fall to the back room.
        d.Walker.GetComponent<SphereCollider>()!.Enabled = false;
        d.W.StepFrames(2);
        Assert.Equal(new[] { RoomType.PrivateBank }, d.Rooms);
    }

    [Fact]
    public void Stepping_into_the_doorway_and_back_out_keeps_the_room()
    {
        using var d = new Doorway(0f);
        GameManager.ChangeRoomType(RoomType.PrivateBank);
        // Drops the change made by the setup line, so that Rooms shows only what the gate does.
        // Leaving at the back picks the private bank again, and choosing the current room must
        // raise no event.
        d.Rooms.Clear();
        d.WalkTo(GatePosition + new Vector3(0f, 0f, -0.3f));
        d.WalkTo(GatePosition + new Vector3(0f, 0f, -3f));
        Assert.Empty(d.Rooms);
        Assert.Equal(RoomType.PrivateBank, GameManager.Instance!.currentRoomType);
    }

    [Fact]
    public void Colliders_not_tagged_as_the_player_are_ignored()
    {
        // The walker keeps the player's layer, so the tag alone is what makes the gate ignore it.
        using var d = new Doorway(0f, walkerTag: "Customer");
        d.WalkTo(GatePosition);
        d.WalkTo(GatePosition + new Vector3(0f, 0f, 3f));
        Assert.Empty(d.Rooms);
        Assert.Equal(RoomType.Bank, GameManager.Instance!.currentRoomType);
    }

    /// <summary>
    /// The last column counts skin events on the way in. Rooms without an outfit of their own keep
    /// the bank suit, so both the way in and the way back raise none; the mine raises one each way,
    /// two in all.
    /// </summary>
    [Theory]
    [InlineData(RoomType.Mine, SkinType.Mine, 1)]
    [InlineData(RoomType.PrivateBank, SkinType.PrivateRoom, 1)]
    [InlineData(RoomType.CallCenter, SkinType.Bank, 0)]
    [InlineData(RoomType.Mafia, SkinType.Bank, 0)]
    public void The_outfit_follows_the_room_and_comes_back_on_the_bank_floor(RoomType room, SkinType skin, int changes)
    {
        var (game, player, _) = PlayerKit.StartInBank();
        // A deconstructed variable cannot be declared with using, so this second name is what
        // disposes the game when the test ends.
        using var __ = game;
        var rig = player.GameObject.GetComponentInChildren<CharacterRig>()!;
        var seen = new List<SkinType>();
        SkinManager.OnSkinChanged += seen.Add;
        try
        {
            Assert.Equal(PlayerBuilder.Suit, rig.ShirtColor);
            GameManager.ChangeRoomType(room);
            Assert.Equal(skin, SkinManager.CurrentSkin);
            Assert.Equal(changes, seen.Count);
            AssertDressed(rig, skin);

            GameManager.ChangeRoomType(RoomType.Bank);
            Assert.Equal(SkinType.Bank, SkinManager.CurrentSkin);
            Assert.Equal(2 * changes, seen.Count);
            AssertDressed(rig, SkinType.Bank);
        }
        finally { SkinManager.OnSkinChanged -= seen.Add; }
    }

    [Fact]
    public void A_bank_purchase_in_mining_clothes_puts_the_bank_outfit_back_on()
    {
        var (game, player, _) = PlayerKit.StartInBank();
        using var __ = game;
        var rig = player.GameObject.GetComponentInChildren<CharacterRig>()!;
        SkinManager.ChangeSkin(SkinType.Mine);
        AssertDressed(rig, SkinType.Mine);
        BankKit.BuyUntilBought(game, BankType.Bank2);
        Assert.Equal(SkinType.Bank, SkinManager.CurrentSkin);
        // The player is out of sight during the change and shows dressed in the new bank.
        Assert.True(game.RunUntil(() => player.GameObject.ActiveInHierarchy && GameSceneManager.CurrentScene == SceneType.Bank2, maxFrames: 600));
        AssertDressed(rig, SkinType.Bank);
    }

    [Fact]
    public void The_outfit_is_put_on_when_the_player_shows()
    {
        var (game, player, _) = PlayerKit.StartInBank();
        using var __ = game;
        var rig = player.GameObject.GetComponentInChildren<CharacterRig>()!;
        player.GameObject.SetActive(false);
        SkinManager.ChangeSkin(SkinType.PrivateRoom);
        // While the player is inactive the current skin changes but the rig keeps its old colours;
        // activation is what applies the new ones.
        AssertDressed(rig, SkinType.Bank);
        player.GameObject.SetActive(true);
        AssertDressed(rig, SkinType.PrivateRoom);
    }

    /// <summary>
    /// Looks the skin up in the table the builder creates, where Single throws if the skin is
    /// missing or listed twice. A look without a tie keeps the tie's renderer but disables it, so
    /// the colour is compared only when there is a tie.
    /// </summary>
    private static void AssertDressed(CharacterRig rig, SkinType skin)
    {
        var look = PlayerBuilder.CreateSkinData().skinDatas.Single(d => d.skinType == skin).mesh;
        Assert.Equal(look.Shirt, rig.ShirtColor);
        Assert.Equal(look.Trousers, rig.TrouserColor);
        Assert.Equal(look.Hat, rig.HatColor);
        var tie = rig.GameObject.Transform.Find("Tie")!.GameObject.GetComponent<ShapeRenderer>()!;
        Assert.Equal(look.Tie is not null, tie.Enabled);
        if (look.Tie is { } color) Assert.Equal(color, tie.Color);
    }
}
