using Drovane.Game.Tests.Support;
using System.Numerics;
using Newtonsoft.Json.Linq;

namespace Drovane.Game.Tests.Vip;

/// <summary>The first bank with its VIP room bought, short tasks and a long cooldown.</summary>
public static class VipKit
{
    public static string QuickRoom(float taskSeconds) =>
        $$"""{"private_bank_customer_interval_seconds": 600, "private_task_completion_duration": {{taskSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture)}}}""";

    /// <summary>The smaller angle between two headings, in degrees.</summary>
    public static float AngleBetween(float a, float b)
    {
        float d = MathF.Abs(Drovane.Engine.Angles.Wrap360(a) - Drovane.Engine.Angles.Wrap360(b));
        return MathF.Min(d, 360f - d);
    }

    /// <summary>With <paramref name="nextVisitIn"/> the room starts in its cooldown, the next visit that many seconds away.</summary>
    public static TestGame StartWithRoom(string? dir = null, bool guidedDone = true, double? nextVisitIn = null, float taskSeconds = 0.5f)
    {
        dir ??= TestGame.NewDataFolder();
        var more = new Dictionary<string, object> { [PrivateBankRemoteData.RemoteKey] = JToken.Parse(QuickRoom(taskSeconds)) };
        if (guidedDone || nextVisitIn is not null)
        {
            using var first = CallCenterKit.Start(null, dir, more);
            if (guidedDone) first.World.Saves.Save(PrivateBankHandler.SaveKey, true);
            if (nextVisitIn is { } s) first.World.Saves.Save(BuildingType.PrivateBank.ToString(), first.World.WallClock.GetLocalNow().DateTime.AddSeconds(s));
            first.World.FlushStores();
        }
        return CallCenterKit.StartWithBought(null, dir, more, BuildingType.PrivateBank);
    }

    public static PrivateBank Room => CallCenterKit.Building<PrivateBank>(BuildingType.PrivateBank);
    public static PrivateBankHandler Handler => PrivateBankHandler.Instance!;

    /// <summary>Runs until the VIP waits at the stand with the stand's zone open.</summary>
    public static PrivateCustomer WaitAtStand(TestGame game)
    {
        Assert.True(game.RunUntil(() => Handler.currentCustomer?.privateCustomerUIHandler?.IsPopupOpen == true
            && Handler.privateCustomerWelcomeStand!.IsZoneOpen, maxFrames: 60 * 40), "the VIP never waited at the stand");
        return Handler.currentCustomer!;
    }

    /// <summary>The player stands on the stand's zone until the VIP is taken and the escort runs.</summary>
    public static void TakeVip(TestGame game)
    {
        CallCenterKit.Warp(Handler.privateCustomerWelcomeStand!.zone!.Transform.Position);
        Assert.True(game.RunUntil(() => Handler.currentCustomer?.privateCustomerPickHandler?.IsPicked == true, maxFrames: 60 * 20), "the escort never started");
    }

    /// <summary>Meets the VIP, walks it over the carpet into the room and waits until it sits with the stations open.</summary>
    public static void BringVipToRoom(TestGame game)
    {
        WaitAtStand(game);
        TakeVip(game);
        Assert.True(WalkAlong(game, VipRoomBuilder.CarpetPoints(BankLayouts.Bank1), () => Room.HasCustomerInside), "the VIP never reached the room");
        Assert.True(game.RunUntil(() => Room.privateBankTasks.All(t => t.IsOpened), maxFrames: 60 * 10), "the tasks never opened");
    }

    /// <summary>Walks the player along the carpet's points with the stick, as a player would.</summary>
    public static bool WalkAlong(TestGame game, IReadOnlyList<Vector3> points, Func<bool> done, int maxFramesPerLeg = 60 * 12)
    {
        var player = CallCenterKit.Player.Transform;
        for (int i = 1; i < points.Count; i++)
        {
            var target = points[i];
            for (int f = 0; f < maxFramesPerLeg; f++)
            {
                if (done()) { CallCenterKit.Stick.Release(); return true; }
                var to = target - player.Position;
                to.Y = 0f;
                if (to.Length() < 0.25f) break;
                to = Vector3.Normalize(to);
                SteerToward(to);
                game.StepFrames(1);
            }
        }
        CallCenterKit.Stick.Release();
        return game.RunUntil(done, maxFrames: 60 * 3);
    }

    /// <summary>Pushes the stick so the player walks along the world direction, whatever the camera's turn.</summary>
    public static void SteerToward(Vector3 direction)
    {
        float yaw = CameraManager.MainCamera is { } cam ? cam.Transform.EulerAngles.Y : 0f;
        var stick = Vector3.Transform(direction, Quaternion.CreateFromAxisAngle(Vector3.UnitY, -yaw * Drovane.Engine.Angles.Deg2Rad));
        CallCenterKit.Stick.Push(stick.X, stick.Z);
    }
}
