namespace Drovane.Game.Run;

public static partial class SaveKeys
{
    public const string CallCenterCustomerCount = "call_center_customer_count";
    public const string IsCallCenterTutorialCompleted = "is_call_center_tutorial_completed";
    public const string IsCallCenterUIEverOpened = "is_call_center_ui_ever_opened";
    public const string NoFolderShowedCount = "no_folder_showed_count";
    /// <summary>When the cool-down of the last no-folder look ends, as wall-clock UTC ticks.</summary>
    public const string NoFolderShowCoolDownEnd = "no_folder_show_cool_down_end";
}

/// <summary>Keys of remote values.</summary>
public static partial class RemoteKeys
{
    public const string CallCenterConfigs = "call_center_configs";
    public const string NoFolderCameraShowerConfigs = "no_folder_camera_shower_configs";
}
