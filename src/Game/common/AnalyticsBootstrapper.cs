/*
 * Reaches the client along one of two paths: a task from InitWithAsync, or a routine from Init or,
 * with AutoInit, from Start. Both ask the client through InitInternal and then watch
 * _initComplete, which Update sets by polling the client each frame. Either path raises
 * OnInitialized when its loop ends.
 */
using System.Collections;
using Engine;

namespace Vantrel.Common.Bootstrappers;

/// <summary>Starts the analytics client and waits, within a time limit, until it reports that it is ready.</summary>
public class AnalyticsBootstrapper : Component
{
    private const float PollSeconds = 0.05f;

    /// <summary>
    /// Raised when the wait ends, which with SkipOnFail can mean that the time ran out;
    /// isInitialized tells the two cases apart.
    /// </summary>
    public GameEvent OnInitialized = new();
    public bool AutoInit;
    public bool SkipOnFail = true;
    private Routine? _initializationRoutine;
    private bool _initStarted;
    private bool _initComplete;
    public float WaitUntilSkip = 2f;

    // When the client was asked, on the runtime's monotonic real clock: a wall-clock jump cannot cut or stretch the wait.
    private double _initTime;

    public bool isInitialized => _initComplete;

    public Task InitWithAsync()
    {
        if (AutoInit)
        {
            Log.Warning("AutoInit is turned on. This call is ignored.");
            return Task.CompletedTask;
        }
        return WaitForClient();
    }

    public void Init() => _initializationRoutine = StartRoutine(InitWithRoutine());

    protected override void Start()
    {
        if (AutoInit) _initializationRoutine = StartRoutine(InitWithRoutine());
    }

    /// <summary>
    /// Polling goes on after a skipped wait, so isInitialized can still turn true later, without a
    /// second OnInitialized.
    /// </summary>
    protected override void Update()
    {
        if (_initComplete) return;
        _initComplete = AnalyticsClient.Current.IsReady;
        if (_initComplete) Log.Warning("Analytics client is initialized");
    }

    private async Task WaitForClient()
    {
        InitInternal();
        while (!_initComplete)
        {
            if (SkipOnFail && _initStarted && SkipTimePassed()) break;
            await Wait.Pooled.RealSeconds(PollSeconds, Lifetime);
        }
        OnInitialized.Invoke();
    }

    private IEnumerator InitWithRoutine()
    {
        _initStarted = true;
        if (_initializationRoutine is not null) yield break;
        InitInternal();
        while (!_initComplete)
        {
            if (SkipOnFail && SkipTimePassed()) break;
            yield return null;
        }
        OnInitialized.Invoke();
    }

    private void InitInternal()
    {
        _initStarted = true;
        // Taken before the client is called, so time spent inside Initialize counts towards the
        // limit.
        _initTime = Time.RealSinceStartup;
        AnalyticsClient.Current.Initialize();
    }

    /// <summary>
    /// With the default limit of 2, a client asked at 10 s is given up once the clock is past 12 s.
    /// </summary>
    private bool SkipTimePassed() => Time.RealSinceStartup > _initTime + WaitUntilSkip;
}
