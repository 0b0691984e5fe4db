using Engine;
using Vantrel;
using Vantrel.Utils;

namespace Vantrel.Idle;

/// <summary>The global hub of the whole run: dialog host, audio, haptics, analytics, timings and the back key.</summary>
public class Controller : Component
{
    public const string TEMPLATE_NAME = "Controller";

    private static Controller? _instance;

    /// <summary>Raised in each frame in which the device back key goes down; code listeners only.</summary>
    public event Action? OnBackPress;

    private DialogView? dialogView;
    private ControllerAudio? audio;
    private ControllerHaptic? haptic;
    private readonly Settings _settings = new();
    private ControllerAnalytics? _analytics;

    /// <summary>The full-screen flash layer.</summary>
    public CanvasGroup? FlashScreen;
    /// <summary>The tutorial shade with its cut-out.</summary>
    public Vantrel.View.TutorialView? _tutorialView;
    public string? clipTapAudio;
    public string? clipTapHaptic;

    /// <summary>The registered controller; null when none was registered or it has been destroyed.</summary>
    public static Controller? Instance => _instance.IsAlive() ? _instance : null;

    public static DialogView? DialogView => Instance?.dialogView;

    public static ControllerAudio? Audio => Instance?.audio;

    public static Vantrel.View.TutorialView? Tutorial => Instance?._tutorialView;

    public static ControllerHaptic? Haptic => Instance?.haptic;

    public static Settings Settings => Instance!._settings;

    public static ControllerAnalytics Analytics => Instance!._analytics!;

    /// <summary>Makes the global controller from the "Controller" template; its set-up runs at creation.</summary>
    public static Controller CreateFromTemplate()
    {
        var template = Resources.Load(TEMPLATE_NAME);
        if (template is null) Log.Error($"The resource template \"{TEMPLATE_NAME}\" is missing; starting a bare global controller");
        var obj = template is null ? new SceneObject(TEMPLATE_NAME) : SceneObject.Instantiate(template);
        return obj.GetComponent<Controller>() ?? obj.AddComponent<Controller>();
    }

    /// <summary>Starts the analytics without waiting for them.</summary>
    public Task Init()
    {
        _analytics?.Init();
        return Task.CompletedTask;
    }

    protected override void Awake()
    {
        if (Instance is not null) return;
        _instance = this;
        if (Transform.Parent is null) SceneObject.DontDestroy(SceneObject);
        Input.MultiTouchEnabled = true;
        Application.TargetFrameRate = 60;
        if (FlashScreen.IsAlive()) FlashScreen!.SceneObject.SetActive(false);
        audio = FindOrAdd<ControllerAudio>();
        haptic = FindOrAdd<ControllerHaptic>();
        _analytics = FindOrAdd<ControllerAnalytics>();
        dialogView = SceneObject.GetComponentInChildren<DialogView>(includeInactive: true);
        if (_tutorialView.IsAlive()) _tutorialView!.DisableMask();
    }

    private T FindOrAdd<T>() where T : Component, new() =>
        SceneObject.GetComponentInChildren<T>(includeInactive: true) ?? SceneObject.AddComponent<T>();

    protected override void Update()
    {
        if (_instance != this) return;
        if (Input.BackPressed) OnBackPress?.Invoke();
    }

    /// <summary>Plays the tap sound and the tap vibration (the Selection preset when no clip is authored).</summary>
    public static void ButtonTap()
    {
        var controller = Instance;
        if (controller is null) return;
        controller.audio?.PlayOneShot(ControllerAudio.Clip(controller.clipTapAudio), 1f);
        if (!string.IsNullOrEmpty(controller.clipTapHaptic)) controller.haptic?.PlayClip(controller.clipTapHaptic);
        else controller.haptic?.PlayEvent(HapticPreset.Selection, false);
    }

    // The flash layer lives on the UI toolkit's canvas; nothing in the game flashes it.
    public static void Flash()
    {
    }

    public static void Fade()
    {
    }

    protected override void OnDestroy()
    {
        if (_instance != this) return;
        SceneObject.FindFirst<RoutineRunner>(includeInactive: true)?.StopAll();
        SceneObject.FindFirst<ControllerLocal>(includeInactive: true)?.Destroy();
        if (dialogView.IsAlive()) dialogView!.Destroy();
        dialogView = null;
        audio = null;
        haptic = null;
        OnBackPress = null;
        _instance = null;
    }
}
