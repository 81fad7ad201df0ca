using System.Collections;
using Drovane.Engine;

namespace TalpexSdk;

/// <summary>
/// The SDK's outgoing events and the requests the native side could not deliver. Events are sent every
/// frame once the SDK is ready; a failed request is retried with a back-off of 1 to 32 s. The queue file
/// always holds what has not been known delivered yet, in flight included: it is rewritten (atomically, at
/// most once a frame) when that changes, so neither a close nor a hard kill loses anything. Delivery is at
/// least once: a request the backend took just before the process ended is sent again on the next start.
/// </summary>
public sealed class EventQueue
{
    public const string Tag = "EventQueue";
    private const int BatchSize = 10;
    private static readonly GameSecondsWait BatchWait = new(3f);

    private readonly TalpexCore _core;
    private readonly Queue<Request> _outgoing = new();
    private readonly List<Request> _failed = new();
    // Saved at a focus loss and taken back at the next focus gain; still undelivered, so still in the file.
    private readonly List<Request> _parked = new();
    // Handed to the native side and not known delivered yet, by the body sent; kept in the file against a hard kill.
    private readonly List<(Request Request, string Body)> _inFlight = new();
    private bool _fileRead;
    private bool _dirty;
    private int _lastWrittenFrame = -1;

    public EventQueue(TalpexCore core, Func<List<Request>, TalpexAPI> api)
    {
        _core = core;
        Api = api(_failed);
        // Only a native side that says what it delivered lets a request be kept until then.
        if (core.Plugin is Platform.TalpexDesktopPlugin desktop)
        {
            Api.NativeSent += OnNativeSent;
            desktop.RequestDelivered += OnDelivered;
        }
    }

    /// <summary>Requests sent and not known delivered or failed yet.</summary>
    public int InFlightCount => _inFlight.Count;

    private void OnNativeSent(Request request, string body)
    {
        if (request.type is not (RequestType.Events or RequestType.UserUpdate)) return;
        _inFlight.Add((request, body));
        _dirty = true;
    }

    private void OnDelivered(string body)
    {
        if (RemoveInFlight(body)) _dirty = true;
    }

    private bool RemoveInFlight(string body)
    {
        for (int i = 0; i < _inFlight.Count; i++)
        {
            if (_inFlight[i].Body != body) continue;
            _inFlight.RemoveAt(i);
            return true;
        }
        return false;
    }

    public TalpexAPI Api { get; }

    public bool IsProcessQueue { get; private set; }
    public bool IsProcessFailedBatch { get; private set; } = true;
    public bool IsCircuitBreakerEnabled { get; set; }

    public IReadOnlyCollection<Request> Outgoing => _outgoing;
    public IReadOnlyList<Request> Failed => _failed;

    /// <summary>Requests waiting in the queue file for the next focus gain.</summary>
    public int ParkedCount => _parked.Count;

    public void EnqueueRequest(Request request)
    {
        _outgoing.Enqueue(request);
        _dirty = true;
        TalpexLogger.Log("Event queue " + TalpexLogger.Body(request.ToString()), Tag);
    }

    /// <summary>A failure report of the native side joins the failed list (within its cap).</summary>
    public void EnqueueFailRequest(string reqJson)
    {
        if (_inFlight.Count > 0)
        {
            try
            {
                RemoveInFlight(RecordJson.Read<Request>(reqJson).data);
            }
            catch (Newtonsoft.Json.JsonException)
            {
                // The client logs and drops what it cannot read.
            }
        }
        Api.EnqueueFailRequest(reqJson);
        _dirty = true;
    }

    /// <summary>Waits of 1, 2, 4 ... 32 s after the last send, by try count, starting again at 1 s.</summary>
    public static bool IsDue(Request request, long nowMs) => nowMs - request.lastTryTs > 1000L * (1L << (request.tryCount % 6));

    public void ProcessQueue(bool force, bool requestLogic)
    {
        if (!force && !IsProcessQueue) return;
        if (!requestLogic)
        {
            if (_failed.Count > 0)
            {
                long now = Utils.TimestampMilliseconds;
                for (int i = _failed.Count - 1; i >= 0; i--)
                {
                    if (i >= _failed.Count) continue;
                    var request = _failed[i];
                    if (!IsDue(request, now)) continue;
                    _failed.RemoveAt(i);
                    _dirty = true;
                    CallApi(request);
                }
            }
        }
        else if (IsProcessFailedBatch)
        {
            _core.StartRoutine(BatchPost());
        }
        while (_outgoing.Count > 0)
        {
            _dirty = true;
            CallApi(_outgoing.Dequeue());
        }
    }

    private IEnumerator BatchPost()
    {
        if (_failed.Count == 0) yield break;
        IsProcessFailedBatch = false;
        while (_failed.Count > 0)
        {
            TalpexLogger.Log("BatchPost start new batch", Tag);
            long now = Utils.TimestampMilliseconds;
            int first = Math.Max(0, _failed.Count - BatchSize);
            for (int i = _failed.Count - 1; i >= first; i--)
            {
                if (i >= _failed.Count) continue;
                var request = _failed[i];
                if (!IsDue(request, now)) continue;
                _failed.RemoveAt(i);
                _dirty = true;
                if (IsCircuitBreakerEnabled) continue;
                TalpexLogger.Log("BatchPost request: " + request.url, Tag);
                TalpexLogger.Log(string.Format("BatchPost batch count: {0}", _failed.Count), Tag);
                CallApi(request);
            }
            TalpexLogger.Log("BatchPost wait 3:", Tag);
            yield return BatchWait;
        }
        IsProcessFailedBatch = true;
    }

    public void CallApi(Request request)
    {
        TalpexLogger.Log("CallApi: eventName: " + request.EventName, Tag);
        if (request.type == RequestType.Events)
        {
            ActivityKind? kind = null;
            if (request.ActivityKind.Length > 0)
                kind = Enum.TryParse<ActivityKind>(request.ActivityKind.ToPascalCase(), ignoreCase: true, out var k) ? k : TalpexSdk.ActivityKind.Install;
            if (!_core.CanSendEvent(request.EventName, kind))
            {
                TalpexLogger.Log("no call api", Tag);
                return;
            }
        }
        _core.StartRoutine(Api.Request(request));
    }

    /// <summary>At a focus loss, after the flush: what is left waits in the file for the next focus gain.</summary>
    public void SaveQueue()
    {
        try
        {
            while (_outgoing.Count > 0) _failed.Add(_outgoing.Dequeue());
            _parked.AddRange(_failed);
            _failed.Clear();
            _dirty = true;
            // The flush just sent stays in the file until it is known delivered: a process that quits now sends it
            // again on its next start (at least once; each event keeps its order and time, so a backend can drop the copy).
            WriteFile(withInFlight: true);
        }
        catch (Exception e)
        {
            TalpexLogger.LogException(e, Tag);
        }
    }

    /// <summary>
    /// When the core starts, the file's requests join the failed list, due at once; at a focus gain, those
    /// saved at the focus loss do. Either way the file goes on holding exactly what is undelivered.
    /// </summary>
    public void RebuildQueue()
    {
        try
        {
            if (_fileRead)
            {
                TakeBack(_parked);
                _parked.Clear();
                return;
            }
            _fileRead = true;
            if (!FileUtils.IsFileExists(FileType.TalpexDataQueue))
            {
                TalpexLogger.Log(string.Format("File not exist {0} yet.", FileType.TalpexDataQueue), Tag);
                return;
            }
            var stored = FileUtils.ReadFromFile<QueueData>(FileType.TalpexDataQueue);
            if (stored is null) return;
            TalpexLogger.Log(string.Format("Queue {0}", stored.queue?.Count ?? 0), Tag);
            if (stored.queue is { } list) TakeBack(list);
        }
        catch (Exception e)
        {
            TalpexLogger.LogException(e, Tag);
        }
        finally
        {
            IsProcessQueue = true;
        }
    }

    private void TakeBack(List<Request> requests)
    {
        foreach (var r in requests)
        {
            if (r is null) continue;
            r.tryCount = 0;
            if (_failed.Count >= TalpexAPI.MaxFailedCount)
            {
                Api.EnqueueFailRequest(r);
                continue;
            }
            _failed.Add(r);
        }
        _dirty = true;
    }

    public void StopProcessing() => IsProcessQueue = false;

    /// <summary>Called once a frame: rewrites the file when what is undelivered has changed; at a close, even twice in a frame.</summary>
    public void WriteIfChanged(bool anyFrame = false)
    {
        if (!_dirty && !Api.HasNewFailures) return;
        int frame = World.Current.Clock.FrameCount;
        if (frame == _lastWrittenFrame && !anyFrame) return;
        WriteFile(withInFlight: true);
        _lastWrittenFrame = frame;
    }

    private void WriteFile(bool withInFlight)
    {
        _dirty = false;
        Api.HasNewFailures = false;
        var data = new QueueData();
        data.queue.AddRange(_parked);
        data.queue.AddRange(_failed);
        data.queue.AddRange(_outgoing);
        if (withInFlight)
            foreach (var (request, _) in _inFlight) data.queue.Add(request);
        FileUtils.SaveToFile(FileType.TalpexDataQueue, data);
    }
}
