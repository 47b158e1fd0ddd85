using System.Numerics;
using Core.Libs;
using Core.Net;
using Core.Net.Services;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Vintrel.Gameplay.Dravik;
using Vintrel.Gameplay.Nemblet;
using Vintrel.Gameplay.Utilities;

namespace Game;

/// <summary>
/// The loading scene's chain of backend steps up to the signed-in user (master metadata, remote
/// configuration, automatic sign-in), the backdrop fit and the bots' car counters.
/// </summary>
public class LoadingCtrl : Component
{
    static LoadingCtrl() => RunState.Register(typeof(LoadingCtrl));

    private static LiveRef<LoadingCtrl> instance;

    /// <summary>The live loading controller; one left in an earlier scene or world counts as none.</summary>
    public static LoadingCtrl? Instance => instance.Live;

    public UILoadingCtrl? _uILoadingCtrl;
    public BackgroundRatioFit? _slashBackground;
    public RectTransform? _characterUIPos;
    public GameObject? _character;

    /// <summary>The random divisor of the progress share of the step in flight.</summary>
    public float randomProgress;

    /// <summary>The master metadata has answered since this scene started; never reset.</summary>
    public bool getGWSuccess;

    public Vector2 _scaleOffset = Vector2.One;

    public override void Awake()
    {
        if (instance.Live == null) instance.Set(this);
    }

    public override void OnDestroy()
    {
        if (instance.Value == this) instance.Set(null);
    }

    public override void Start()
    {
        SetUpBackgroundRatio();
        DravikController.countingChangeCar1 = Rng.Range(3, 6);
        DravikController.countingChangeCar2 = Rng.Range(3, 6);
        DravikController.countingChangeCar3 = Rng.Range(3, 6);
        DravikController.countingChangeCar4 = Rng.Range(3, 6);
    }

    private (Transform T, Vector3 Scale, Vector3 Position)[]? backdropPose;
    private (int W, int H) fittedScreen;

    /// <summary>A resized window fits the backdrop and the character again.</summary>
    public override void LateUpdate()
    {
        if (backdropPose != null && fittedScreen != (Screen.Width, Screen.Height)) SetUpBackgroundRatio();
    }

    /// <summary>Fits the backdrop to the visible world and stands the character at its screen mark.</summary>
    public void SetUpBackgroundRatio()
    {
        var camera = Camera.Main;
        if (camera == null || Screen.Width <= 0 || Screen.Height <= 0) return;
        fittedScreen = (Screen.Width, Screen.Height);
        double h = camera.OrthographicSize, w = Screen.Width, hh = Screen.Height;
        _scaleOffset = new Vector2((float)(2 * h / hh * w / 19.2), (float)(2 * h / 10.8));
        if (_slashBackground != null)
        {
            // The fit multiplies what it finds, so a second fit starts from the backdrop as built.
            if (backdropPose == null)
            {
                var f = _slashBackground;
                backdropPose = f.scaleXObjs.Concat(f.scaleYObjs).Concat(f.scaleAllObjs).Concat(f.scalePositionObjs)
                    .Where(o => o != null).Select(o => (o!.Transform, o.Transform.LocalScale, o.Transform.LocalPosition)).ToArray();
            }
            else
                foreach (var (t, scale, position) in backdropPose) { t.LocalScale = scale; t.LocalPosition = position; }
            _slashBackground.ScaleObjs(_scaleOffset);
        }

        if (_characterUIPos != null && _character != null)
        {
            Canvas.ForceUpdateCanvases();
            // Canvas space has y up; the camera's screen points have y down like the window.
            var canvas = _characterUIPos.Transform.Position;
            var screen = new Vector3(canvas.X, Screen.Height - canvas.Y, camera.NearClipPlane);
            var world = camera.ScreenToWorldPoint(screen);
            var own = _character.Transform.Position;
            _character.Transform.Position = world.With(z: own.Z);
        }
    }

    /// <summary>Called at the start of each step's handler with the step's name; tests make steps throw through it.</summary>
    internal static Action<string>? StepProbe;

    /// <summary>Master metadata (a failure does not stop the chain), then the configuration and sign-in.</summary>
    public void InitializeService(CallBack callBack)
    {
        randomProgress = Rng.Range(10f, 30f);
        var start = BarValue();
        var r = randomProgress;
        // One road on: the metadata's success and failure both continue once, and a throw while
        // continuing ends on the chain's failure road instead of trying the next step again.
        var continued = false;
        void Continue(bool answered)
        {
            if (continued) return;
            continued = true;
            if (answered) getGWSuccess = true;
            Guarded(callBack, "master", () => InitializeServiceSuccess(callBack));
        }
        Guarded(callBack, "start", () => MasterService.Instance.Initialize(new CallBack
        {
            onProgress = p => SetBar(start + p / (r / 10f)),
            onSuccess = _ => Continue(true),
            onFail = _ => Continue(false),
        }));
    }

    /// <summary>Runs one step; what it throws is logged and sent to the chain's onFail as a system error.</summary>
    internal static void Guarded(CallBack chain, string step, Action work)
    {
        try
        {
            StepProbe?.Invoke(step);
            work();
        }
        catch (Exception e)
        {
            Log.Error($"Loading step \"{step}\" threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
            chain.onFail?.Invoke(FailureText.Of(FailureKind.SystemError));
        }
    }

    /// <summary>The remote configuration, then the automatic sign-in with the stored user.</summary>
    public void InitializeServiceSuccess(CallBack callBack)
    {
        randomProgress = Rng.Range(10f, 20f);
        var r = randomProgress;
        var start = BarValue();
        GameInfoService.Instance.GetGameConfig(new CallBack
        {
            onProgress = p => SetBar(start + p / (r * 2f / 10f)),
            onSuccess = _ => Guarded(callBack, "config", () =>
            {
                var signInStart = BarValue();
                UserService.Instance.AutoLogin(new CallBack
                {
                    onProgress = p => SetBar(signInStart + p / (r * 2f / 10f)),
                    onSuccess = response => Guarded(callBack, "login", () => callBack.onSuccess?.Invoke(response)),
                    // The stored user stays: the account service already dropped it when the server
                    // refused its token, and a network failure must not cost the player the account.
                    onFail = message => callBack.onFail?.Invoke(message),
                });
            }),
            onFail = message => callBack.onFail?.Invoke(message),
        });
    }

    private float BarValue() => _uILoadingCtrl != null ? _uILoadingCtrl.GetProgressBarValue() : 0f;

    private void SetBar(float value) => _uILoadingCtrl?.SetProgressBarValue(value);
}
