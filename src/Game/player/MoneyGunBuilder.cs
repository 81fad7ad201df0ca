/*
 * Assembles the gun from two branches: a trigger object under the player that holds the bag, lid
 * animator and gun components, and a visible model under the hands. The returned handler still has
 * to be given its player before the gun works.
 */
using System.Numerics;
using Drovane.Engine;
using Drovane.Game.Player;

namespace Drovane.Game.Player;

/// <summary>The player's money gun in its hands, with the trigger that finds money stacks and the vault.</summary>
public static class MoneyGunBuilder
{
    public static readonly Rgba Body = Rgba.FromHex("#3D4B5C");
    public static readonly Vector3 TriggerSize = new(1.2f, 1.5f, 1.2f);
    public static readonly Vector3 BodySize = new(0.35f, 0.25f, 0.3f);

    public static PlayerMoneyTransporterHandler Build(GameObject player, Transform hands)
    {
        // Kept apart from the model, because the gun deactivates the model when it is put away and
        // its own components must go on running.
        var go = new GameObject("MoneyGun", player.Transform) { Layer = player.Layer };
        go.AddComponent(new BoxCollider { IsTrigger = true, Size = TriggerSize, Center = new Vector3(0, 0.75f, 0) });
        var model = new GameObject("Model", hands);
        model.Transform.LocalPosition = new Vector3(0f, 1.05f, 0.35f);
        ShapeRenderer.Add(model, ShapeKind.Cube, Body, BodySize);
        var muzzle = new GameObject("Muzzle", model.Transform);
        muzzle.Transform.LocalPosition = new Vector3(0f, 0f, BodySize.Z * 0.5f + 0.06f);
        // A quarter turn about X points the cylinder's own Y axis along the gun's Z axis.
        muzzle.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        ShapeRenderer.Add(muzzle, ShapeKind.Cylinder, Palette.Ink, new Vector3(0.12f, 0.12f, 0.12f));
        // Hinged on its left edge: opened, the lid stands up beside the bag.
        var lid = new GameObject("Lid", model.Transform);
        // The pivot sits at x = -0.175 and the cube is shifted by +0.175, so the lid covers the
        // body while closed and turns about its left edge.
        lid.Transform.LocalPosition = new Vector3(-BodySize.X * 0.5f, BodySize.Y * 0.5f, 0f);
        ShapeRenderer.Add(lid, ShapeKind.Cube, Palette.Gold, new Vector3(0.36f, 0.04f, 0.31f), new Vector3(BodySize.X * 0.5f, 0.02f, 0f));
        var intake = new GameObject("Intake", model.Transform);
        intake.Transform.LocalPosition = new Vector3(0f, 0f, BodySize.Z * 0.5f + 0.1f);
        var bag = go.AddComponent(new MoneyGunStack { staticItemPosition = intake.Transform, moneyMovePoses = [intake.Transform] });
        // The bag is built first and handed over in the initializer, because the gun's OnCreate
        // uses moneys without a null check.
        var gun = go.AddComponent(new MoneyGun
        {
            model = model,
            popPosition = intake.Transform,
            moneys = bag,
            moneyTransporterAnimatorController = go.AddComponent(new MoneyGunAnimatorController { lid = lid.Transform }),
        });
        return player.AddComponent(new PlayerMoneyTransporterHandler { moneyGun = gun });
    }
}
