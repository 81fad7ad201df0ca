using System.Numerics;
using Drovane.Engine;

namespace Drovane.Game.Player;

/// <summary>
/// Hands the real camera between the virtual cameras (the bank) and two hand-placed views: the map,
/// panned and zoomed by the player from a saved position, and the number-merge scene's fixed view.
/// Sits on the real camera's object.
/// </summary>
public sealed class CameraHandlerForSelection : Component, ISaveData
{
    public const string MapSceneCamPosKey = "map_scene_cam_pos";

    /// <summary>Pans and zooms the map; its bounds and size limits clamp the view.</summary>
    public PanPinchCameraController? panPinchCamera;

    public Vector3 defaultMapSelectionPosition;
    public Vector3 digiMergePosition;

    public string DataKey => MapSceneCamPosKey;

    private static OrthoCameraData MapView => GameManager.Instance?.allSettings.cameraSetting.defaultMapSelectionCamData ?? new OrthoCameraData();

    protected override void OnCreate() => LoadData();

    public void SetMapSceneCam(bool state)
    {
        SetBrain(!state);
        SetCameraMove(state);
        if (!state) return;
        var view = MapView;
        Transform.LocalPosition = defaultMapSelectionPosition;
        Transform.LocalEulerAngles = view.rotation;
        if (GetComponent<Camera>() is { } camera) camera.OrthographicSize = view.size;
    }

    public void SetDigiMergeSceneCam(bool state)
    {
        SetBrain(!state);
        if (!state) return;
        Transform.LocalPosition = digiMergePosition;
        Transform.LocalRotation = Quaternion.Identity;
    }

    public void SetCameraMove(bool state)
    {
        if (panPinchCamera.Exists()) panPinchCamera.Enabled = state;
    }

    /// <summary>Where the map opens from now on; saved at once.</summary>
    public void ChangeDefaultMapSelectionPos(Vector3 position)
    {
        defaultMapSelectionPosition = position;
        SaveData();
    }

    public void SaveData() => World.Saves.Save(DataKey, defaultMapSelectionPosition);

    public void LoadData() =>
        defaultMapSelectionPosition = World.Saves.TryLoad<Vector3>(DataKey, out var saved) ? saved : MapView.position;

    private void SetBrain(bool enabled)
    {
        if (GetComponent<CameraBrain>() is { } brain) brain.Enabled = enabled;
        CameraManager.RaiseBrainEnableSet(enabled);
    }
}
