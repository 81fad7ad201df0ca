using System.Numerics;
using Drovane.Engine;
using Drovane.Game.Player;

namespace Drovane.Game.Player;

/// <summary>The real camera with its brain and map controls, the main virtual camera, the look cameras and the camera service.</summary>
public static class CameraRigBuilder
{
    /// <summary>Back-to-back looks travel from one pooled camera to the next, so the pool holds more than one.</summary>
    public const int LookCameraCount = 3;

    /// <summary>The number-merge scene's fixed view.</summary>
    public static readonly Vector3 DigiMergePosition = new(0f, 1f, -10f);

    /// <summary>Builds the rig with the main view at <paramref name="position"/> looking at <paramref name="target"/> until it has something to follow.</summary>
    public static CameraManager Build(Vector3 position, Vector3 target, Rgba background)
    {
        var cameraGo = new GameObject("Main Camera");
        cameraGo.Transform.Position = position;
        cameraGo.Transform.LookAt(target);
        var camera = cameraGo.AddComponent(new Camera
        {
            FieldOfView = 45f,
            // The bank views are framed on a wide screen; a narrow window keeps their width in sight.
            FramingAspect = 16f / 9f,
            Background = background,
            // What the screens show of the world is filmed by their own camera.
            CullingMask = new LayerMask(~(1 << Layers.WorldUI)),
        });
        var brain = cameraGo.AddComponent(new CameraBrain { DefaultBlend = CameraManager.DefaultBlendDuration });
        var panPinch = cameraGo.AddComponent(new PanPinchCameraController
        {
            Enabled = false,
            // Over the map's island, which lies far from the bank floors.
            BoundsMin = new Vector2(-40f, 440f),
            BoundsMax = new Vector2(40f, 500f),
            MinSize = 8f,
            MaxSize = 30f,
        });
        var selection = cameraGo.AddComponent(new CameraHandlerForSelection { panPinchCamera = panPinch, digiMergePosition = DigiMergePosition });

        var root = new GameObject("CameraManager");
        var main = new GameObject("MainVirtualCamera", root.Transform);
        main.Transform.Position = position;
        main.Transform.LookAt(target);
        var mainVCamera = main.AddComponent(new VirtualCamera { Priority = CameraManager.EnabledPriority });
        var mainZoomer = main.AddComponent<CameraZoomer>();

        var looks = new List<AvailableCamData>();
        for (int i = 0; i < LookCameraCount; i++)
        {
            var look = new GameObject($"LookCamera{i + 1}", root.Transform, active: false);
            looks.Add(new AvailableCamData
            {
                virtualCamera = look.AddComponent(new VirtualCamera { Priority = CameraManager.DisabledPriority }),
                cameraZoomer = look.AddComponent<CameraZoomer>(),
            });
        }

        return root.AddComponent(new CameraManager
        {
            mainCam = camera,
            brain = brain,
            mainVCamera = mainVCamera,
            mainZoomer = mainZoomer,
            availableCams = looks,
            cameraHandlerForSelection = selection,
            bankTransitionCameraMover = root.AddComponent(new Map.BankTransitionCameraMover { bankTypePosMatchers = MapCameraPositions() }),
            cacheTarget = new GameObject("LookPoint", root.Transform).Transform,
        });
    }

    /// <summary>Where the map camera stands to show each bank: above and in front of it, as the map's default view.</summary>
    private static List<Map.BankTypePosMatcher> MapCameraPositions()
    {
        var list = new List<Map.BankTypePosMatcher>();
        foreach (var (bank, _, _) in MapSelectionScene.Banks)
        {
            var at = MapSelectionScene.BankPosition(bank);
            list.Add(new Map.BankTypePosMatcher { bankType = bank, pos = new Vector3(at.X, 40f, 470f) });
        }
        return list;
    }
}
