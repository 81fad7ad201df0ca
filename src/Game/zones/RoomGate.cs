using System.Numerics;
using Drovane.Engine;

namespace Drovane.Game.Zones;

/// <summary>
/// A trigger in a doorway. When the player leaves it, the side it left on becomes the current
/// room: in front of the gate (along its forward axis) the front room, otherwise the back room,
/// so stepping into the doorway and back out changes nothing.
/// </summary>
public class RoomGate : Component, ITriggerExitHandler
{
    public const string PlayerTag = "Player";

    public RoomType frontRoom;
    public RoomType backRoom;

    public void OnTriggerExit(Collider other)
    {
        if (!other.GameObject.CompareTag(PlayerTag)) return;
        var room = RoomOnSideOf(other.Transform.Position);
        GameManager.ChangeRoomType(room);
        OnRoomTransfered(room);
    }

    /// <summary>The front room strictly in front of the gate's plane; on the plane or behind it, the back room.</summary>
    public RoomType RoomOnSideOf(Vector3 position) =>
        Vector3.Dot(position - Transform.Position, Transform.Forward) > 0f ? frontRoom : backRoom;

    protected virtual void OnRoomTransfered(RoomType room) { }
}
