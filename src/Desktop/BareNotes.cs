using System.Numerics;
using Drovane.Engine;
using Drovane.Game.Bank;

namespace Drovane.Desktop;

/// <summary>
/// The reference for the busy bank's frame time: notes alone in piles on the floor, seen from where
/// the bank's camera looks, drawn by the same renderer in one instanced call.
/// </summary>
internal static class BareNotes
{
    private const int PileHeight = 20;
    private const float PileSpacing = 0.5f;
    private const float NoteStep = 0.05f;
    private static readonly Vector3 CameraPosition = new(0f, 14f, -12f);

    /// <summary>A world with a camera and <paramref name="count"/> notes in the instanced draw list, and no game.</summary>
    public static World Create(int count)
    {
        var world = new World(Path.Combine(Path.GetTempPath(), "drovane-bare-notes"));
        world.SetBuildList([new DelegateSceneBuilder("BareNotes", _ => Build(world, count))]);
        world.LoadSceneAsync(0);
        world.Step(1f / 60f);
        return world;
    }

    private static void Build(World world, int count)
    {
        var cameraGo = new GameObject("Camera");
        cameraGo.Transform.Position = CameraPosition;
        cameraGo.Transform.LookAt(Vector3.Zero);
        cameraGo.AddComponent(new Camera { FieldOfView = 45f });

        int piles = (count + PileHeight - 1) / PileHeight;
        int side = (int)MathF.Ceiling(MathF.Sqrt(piles));
        float half = (side - 1) * PileSpacing * 0.5f;
        for (int i = 0; i < count; i++)
        {
            int pile = i / PileHeight;
            var at = new Vector3(pile % side * PileSpacing - half, i % PileHeight * NoteStep, pile / side * PileSpacing - half);
            var note = new GameObject("Note", at);
            world.Instanced.Add(CustomerMoneyBag.NotePrototype, note.Transform);
        }
    }
}
