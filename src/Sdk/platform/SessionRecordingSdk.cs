using Drovane.Engine;
using Newtonsoft.Json.Linq;

namespace TalpexSdk.Platform;

/// <summary>
/// Stand-in of the session-recording service: set up once with a project key, then it records on request
/// and takes custom events; each step is appended to "session-recording.jsonl" in the data folder.
/// </summary>
public sealed class SessionRecordingSdk
{
    public const string LogFileName = "session-recording.jsonl";

    /// <summary>The recorder's own configuration: the project it records for and the frames it takes per second.</summary>
    public const string ProjectKey = "drovane-desktop";
    public const int FrameRate = 2;


    private readonly JsonLinesLog _log;

    private SessionRecordingSdk(World world) => _log = new JsonLinesLog(Path.Combine(world.DataPath, LogFileName));

    /// <summary>The service of this run.</summary>
    public static SessionRecordingSdk Current => World.Current.Services.GetOrAdd(static () => new SessionRecordingSdk(World.Current));

    public bool IsInitialized { get; private set; }
    public bool IsRecording { get; private set; }

    public void SetupAndRegister(string projectKey, int frameRate)
    {
        IsInitialized = projectKey.Length > 0;
        _log.Append(new JObject { ["type"] = "setup", ["success"] = IsInitialized, ["frame_rate"] = frameRate });
    }

    public void SetUserIdentifier(string id)
    {
        if (IsInitialized) _log.Append(new JObject { ["type"] = "user_id", ["value"] = id });
    }

    public void StartRecording()
    {
        if (!IsInitialized || IsRecording) return;
        IsRecording = true;
        _log.Append(new JObject { ["type"] = "start_recording" });
    }

    public void StopRecording()
    {
        if (!IsRecording) return;
        IsRecording = false;
        _log.Append(new JObject { ["type"] = "stop_recording" });
    }

    public void TrackEvent(string name)
    {
        if (IsInitialized) _log.Append(new JObject { ["type"] = "event", ["name"] = name });
    }
}
