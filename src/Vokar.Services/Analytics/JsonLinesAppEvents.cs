/*
 * Turns app events into JSON lines once a simulated SDK start has completed. Initialize collects
 * callbacks and schedules a single Finish through the dispatcher; Finish opens the gate that
 * LogAppEvent checks and then runs the callbacks. The flags and the waiting list have no lock, so
 * Initialize must be called on the thread where the dispatcher runs Finish.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Vokar.Engine;

namespace Vokar.Services.Analytics;

/// <summary>
/// App events kept on this machine: one line {"time","name","valueToSum","parameters"} per event in a JSON-lines
/// file of the profile. Initialization completes on the main thread a configurable time after it is asked for;
/// events logged before that are refused (the caller waits for initialization, as with the real SDK).
/// </summary>
public sealed class JsonLinesAppEvents : IAppEventsService
{
    private readonly JsonLinesFile file;
    private readonly MainThreadDispatcher dispatcher;
    private readonly TimeSpan initDelay;
    private readonly Logger? log;
    private readonly List<Action> waiting = new();
    private bool initializing;

    public JsonLinesAppEvents(JsonLinesFile file, MainThreadDispatcher dispatcher, TimeSpan? initDelay = null, Logger? log = null)
    {
        this.file = file;
        this.dispatcher = dispatcher;
        this.initDelay = initDelay ?? TimeSpan.Zero;
        this.log = log;
    }

    public bool isInitialized { get; private set; }

    public void Initialize(Action? done = null)
    {
        if (isInitialized)
        {
            if (done != null) dispatcher.Post(done);
            return;
        }
        // Calls made while the start is pending only add their callback; the first one alone
        // schedules Finish.
        if (done != null) waiting.Add(done);
        if (initializing) return;
        initializing = true;
        // The continuation runs on a pool thread, so it only posts Finish and touches no state
        // itself.
        if (initDelay > TimeSpan.Zero) Task.Delay(initDelay).ContinueWith(_ => dispatcher.Post(Finish), TaskScheduler.Default);
        else dispatcher.Post(Finish);
    }

    private void Finish()
    {
        isInitialized = true;
        initializing = false;
        // The flag is already set, so callbacks can log events at once. Copying and clearing first
        // means the loop runs over a fixed array, and no callback stays queued if one throws.
        var callbacks = waiting.ToArray();
        waiting.Clear();
        foreach (var c in callbacks) c();
    }

    public void LogAppEvent(string name, double? valueToSum, IReadOnlyDictionary<string, object> parameters)
    {
        if (!isInitialized)
        {
            log?.Warning($"App event '{name}' refused: the SDK is not initialized.");
            return;
        }
        var map = new JsonObject();
        foreach (var (key, value) in parameters)
        {
            // The order of cases matters: a NaN or infinite number fails its guard and falls
            // through to IFormattable, which writes it as text such as "NaN", since JSON has no
            // such number. Other formattable types, decimal for one, also become
            // culture-independent text.
            map[key] = value switch
            {
                null => null,
                string s => JsonValue.Create(s),
                int i => JsonValue.Create(i),
                long l => JsonValue.Create(l),
                double d when double.IsFinite(d) => JsonValue.Create(d),
                float f when float.IsFinite(f) => JsonValue.Create(f),
                bool b => JsonValue.Create(b),
                IFormattable f => JsonValue.Create(f.ToString(null, CultureInfo.InvariantCulture)),
                _ => JsonValue.Create(value.ToString()),
            };
        }
        // A missing, NaN or infinite valueToSum is written as null, not as text, so the field
        // holds a number or nothing.
        file.Append(new JsonObject
        {
            ["time"] = DateTime.UtcNow.ToString("o", CultureInfo.InvariantCulture),
            ["name"] = name ?? "",
            ["valueToSum"] = valueToSum is double v && double.IsFinite(v) ? JsonValue.Create(v) : null,
            ["parameters"] = map,
        });
    }
}
