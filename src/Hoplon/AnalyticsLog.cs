using System.Collections.Concurrent;
using System.Text.Json;
using Engine.Core;

namespace Hoplon;

/// <summary>
/// The analytics log: one JSON line per event, <c>{"t": "...Z", "event": name, "params": {...}}</c>, appended
/// to a file that is moved to "<c>.1</c>" (replacing the older one) before it would pass 1 MB. The frame
/// thread only queues a copy of the event; a writer on the thread pool, started when there is something
/// to write, appends what has queued about every 250 ms, or at once when a big batch has gathered, and
/// ends when the queue is empty. A failing disk drops the events with one warning.
/// </summary>
internal sealed class AnalyticsLog : IDisposable
{
    public const string FileName = "analytics.jsonl";
    public const long MaxFileBytes = 1024 * 1024;

    /// <summary>This many queued events wake the writer before its interval is over.</summary>
    public const int BigBatch = 256;

    /// <summary>Events beyond this many waiting are dropped: a disk that cannot keep up must not fill the memory.</summary>
    public const int MaxQueued = 20_000;

    private static readonly TimeSpan Interval = TimeSpan.FromMilliseconds(250);
    private static readonly KeyValuePair<string, string?>[] NoParams = [];

    private readonly string _path;
    private readonly string _oldPath;
    private readonly Logger _logger;
    private readonly TimeProvider _time;
    private readonly ConcurrentQueue<Entry> _queue = new();

    // Held while events go from the queue to the file, so that a flush returns only once everything
    // queued before it is written, whether by itself or by the writer.
    private readonly object _fileGate = new();
    private readonly MemoryStream _buffer = new();
    private readonly Utf8JsonWriter _json;
    private readonly EventHandler _onExit;

    // Completed when a big batch has gathered; the writer swaps in a fresh one after it wakes.
    private TaskCompletionSource _bigBatch = NewSignal();
    private bool _folderMade;
    private bool _writerClosed;
    private int _queued;
    private int _writerRunning;
    private int _diskWarned;
    private int _overflowWarned;
    private int _badEventWarned;
    private int _disposing;
    private volatile bool _closed;

    private readonly record struct Entry(DateTime Time, string Event, KeyValuePair<string, string?>[] Params);

    public AnalyticsLog(string folder, Logger logger, TimeProvider time)
    {
        _path = Path.Combine(folder, FileName);
        _oldPath = _path + ".1";
        _logger = logger;
        _time = time;
        _json = new Utf8JsonWriter(_buffer);
        // A run that ends without disposing the SDK still writes its last events when the process exits normally.
        _onExit = (_, _) => Dispose();
        AppDomain.CurrentDomain.ProcessExit += _onExit;
    }

    /// <summary>Queues the event with a copy of its parameters (callers may reuse their dictionary). Never blocks and never throws.</summary>
    public void Add(string? eventName, IReadOnlyDictionary<string, string>? param)
    {
        if (_closed) return;
        try
        {
            if (Interlocked.Increment(ref _queued) > MaxQueued)
            {
                Interlocked.Decrement(ref _queued);
                WarnOnce(ref _overflowWarned, $"Hoplon: more than {MaxQueued} analytics events are waiting to be written; new ones are dropped");
                return;
            }
            _queue.Enqueue(new Entry(_time.GetUtcNow().UtcDateTime, eventName ?? "", Copy(param)));
            if (Volatile.Read(ref _queued) == BigBatch) Volatile.Read(ref _bigBatch).TrySetResult();
            if (Interlocked.CompareExchange(ref _writerRunning, 1, 0) == 0) _ = Task.Run(WriteLoopAsync);
        }
        catch (Exception e)
        {
            WarnOnce(ref _badEventWarned, $"Hoplon: an analytics event could not be queued and was dropped: {e.Message}");
        }
    }

    /// <summary>Writes everything queued so far before returning (shutdown and tests).</summary>
    public void Flush() => WriteQueued();

    /// <summary>Writes what is queued; events after this are ignored.</summary>
    public void Dispose()
    {
        if (Interlocked.Exchange(ref _disposing, 1) != 0) return;
        _closed = true;
        AppDomain.CurrentDomain.ProcessExit -= _onExit;
        lock (_fileGate)
        {
            WriteQueued();
            _writerClosed = true;
            _json.Dispose();
            _buffer.Dispose();
        }
        // A writer waiting for its interval ends now.
        Volatile.Read(ref _bigBatch).TrySetResult();
    }

    private static TaskCompletionSource NewSignal() => new(TaskCreationOptions.RunContinuationsAsynchronously);

    private static KeyValuePair<string, string?>[] Copy(IReadOnlyDictionary<string, string>? param)
    {
        if (param is null || param.Count == 0) return NoParams;
        var copy = new KeyValuePair<string, string?>[param.Count];
        var i = 0;
        foreach (var (key, value) in param)
        {
            // A dictionary that grows while it is walked says so itself; one that lies about its count must not overrun.
            if (i == copy.Length) break;
            copy[i++] = new(key, value);
        }
        return i == copy.Length ? copy : copy[..i];
    }

    private async Task WriteLoopAsync()
    {
        while (true)
        {
            try
            {
                var signal = Volatile.Read(ref _bigBatch);
                if (!_closed && Volatile.Read(ref _queued) < BigBatch)
                    await Task.WhenAny(signal.Task, Task.Delay(Interval)).ConfigureAwait(false);
                if (signal.Task.IsCompleted) Interlocked.CompareExchange(ref _bigBatch, NewSignal(), signal);
                WriteQueued();
            }
            catch (Exception e)
            {
                WarnOnce(ref _diskWarned, $"Hoplon: the analytics writer failed, events are dropped: {e.Message}");
            }
            Volatile.Write(ref _writerRunning, 0);
            // An event queued after the last drain but before the flag dropped found a writer running: take it on.
            if (_queue.IsEmpty || Interlocked.CompareExchange(ref _writerRunning, 1, 0) != 0) return;
        }
    }

    private void WriteQueued()
    {
        lock (_fileGate)
        {
            if (_writerClosed) return;
            while (_queue.TryDequeue(out var entry))
            {
                Interlocked.Decrement(ref _queued);
                AppendLine(entry);
                if (_buffer.Length >= 64 * 1024) WriteBuffer();
            }
            WriteBuffer();
        }
    }

    private void AppendLine(in Entry entry)
    {
        var start = _buffer.Length;
        try
        {
            _json.Reset(_buffer);
            _json.WriteStartObject();
            _json.WriteString("t", entry.Time);
            _json.WriteString("event", entry.Event);
            _json.WriteStartObject("params");
            foreach (var (key, value) in entry.Params) _json.WriteString(key, value);
            _json.WriteEndObject();
            _json.WriteEndObject();
            _json.Flush();
            _buffer.WriteByte((byte)'\n');
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            // Text JSON cannot hold (a lone surrogate, a null key): the event is dropped, not the batch.
            _buffer.SetLength(start);
            WarnOnce(ref _badEventWarned, $"Hoplon: analytics event \"{entry.Event}\" could not be written as JSON and was dropped: {e.Message}");
        }
    }

    private void WriteBuffer()
    {
        if (_buffer.Length == 0) return;
        try
        {
            // Once per run: a folder removed later is not made again behind its owner's back.
            if (!_folderMade)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
                _folderMade = true;
            }
            var size = new FileInfo(_path) is { Exists: true } file ? file.Length : 0;
            if (size > 0 && size + _buffer.Length > MaxFileBytes) File.Move(_path, _oldPath, overwrite: true);
            using var fs = new FileStream(_path, FileMode.Append, FileAccess.Write, FileShare.Read);
            fs.Write(_buffer.GetBuffer(), 0, (int)_buffer.Length);
        }
        catch (Exception e)
        {
            WarnOnce(ref _diskWarned, $"Hoplon: could not write {_path} ({e.Message}); analytics events are dropped");
        }
        finally
        {
            _buffer.SetLength(0);
        }
    }

    private void WarnOnce(ref int warned, string message)
    {
        if (Interlocked.Exchange(ref warned, 1) == 0) _logger.Write(LogLevel.Warning, message);
    }
}
