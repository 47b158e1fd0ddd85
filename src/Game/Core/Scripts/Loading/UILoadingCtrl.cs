using System.Globalization;
using Core.Language;
using Core.Net;
using Core.Net.Services;
using Engine;
using Engine.Device;
using Engine.UI;
using Vintrel.Gameplay.Dravik;
using AppConstants = Core.Constants.Constants;

namespace Game;

/// <summary>
/// The loading screen: the progress bar, the failure message with its retry control, the chain's
/// race-data steps and failure roads, and the passage to the menu.
/// </summary>
public class UILoadingCtrl : Component
{
    static UILoadingCtrl() => RunState.Register(typeof(UILoadingCtrl));

    public const string MenuScene = "Menu";

    /// <summary>Seconds between a failure message and the menu when nobody could be signed in.</summary>
    public const float MenuDelayAfterFailure = 2f;

    private static string initSongResponse = "";
    /// <summary>Whether a guest account was registered by a loading chain in this run of the app.</summary>
    private static bool guestRegisteredThisRun;

    public BackgroundUI? _background;
    public Slider? _slideLoading;
    public Label? _textLoading;
    public Label? _message;
    public GameObject? _gameUI;
    /// <summary>Shown after a failed guest registration; pressing it starts the chain again.</summary>
    public Button? _retryButton;
    /// <summary>Fades the bar out when leaving; on the bar's object.</summary>
    public CanvasGroup? _slideCanvasGroup;

    public bool _isGettingData;

    private bool guestTriedThisChain;
    private bool leaving;
    private Tween? pendingMenu;

    public static string InitSongResponse { get => initSongResponse; set => initSongResponse = value; }

    /// <summary>Whether the chain has left for the menu (the bar fades, the transition follows).</summary>
    public bool Leaving => leaving;

    /// <summary>Raised when the chain leaves for the menu (tests, start-up timing).</summary>
    public static event Action? LeavingForMenu;

    /// <summary>Forgets the once-per-run guest registration (tests).</summary>
    public static void ResetRunState() => guestRegisteredThisRun = false;

    public override void Awake()
    {
        _retryButton?.OnClick.AddListener(OnRetry);
    }

    public override void Start()
    {
        _slideLoading?.GameObject.SetActive(false);
        _retryButton?.GameObject.SetActive(false);
    }

    public override void OnDestroy()
    {
        Tween.CancelAll(GameObject);
        if (_slideLoading != null) Tween.CancelAll(_slideLoading.GameObject);
    }

    /// <summary>Starts the whole chain; the loading scene invokes it.</summary>
    public void StartInit()
    {
        _slideLoading?.GameObject.SetActive(true);
        AppConstants.Initialize(this);
        _gameUI?.SetActive(true);
        LogEvent.Instance.LogOpenApp();
        LanguageManager.SetFont(_message);
        Initialize();
    }

    /// <summary>The internet check and the start of the chain; one chain at a time.</summary>
    public void Initialize()
    {
        // Busy first: losing the network while a chain runs must not start a second one.
        if (_isGettingData || leaving) return;
        pendingMenu?.Cancel();
        pendingMenu = null;
        guestTriedThisChain = false;
        _retryButton?.GameObject.SetActive(false);

        if (Device.Reachability == NetworkReachability.NotReachable)
        {
            ResetProgressBar();
            GetDataFail(LanguageManager.GetString(LanguageKey.NotInternet));
            return;
        }

        _isGettingData = true;
        ResetProgressBar();
        var loading = LoadingCtrl.Instance;
        if (loading == null)
        {
            GetDataFail(LanguageManager.GetString(LanguageKey.NotInternet));
            return;
        }
        loading.InitializeService(new CallBack
        {
            onSuccess = _ => GetDataSuccess(),
            onFail = GetDataFail,
        });
    }

    /// <summary>The race data of the signed-in user: configuration, bot levels, bots; then the menu.</summary>
    public void GetDataSuccess()
    {
        if (!UserService.Instance.IsLogin())
        {
            GetDataFail(LanguageManager.GetString(LanguageKey.NotInternet));
            return;
        }
        Bump();
        var chain = new CallBack { onFail = GetDataFail };
        DravikService.Instance.UsersConfig(new CallBack
        {
            onSuccess = _ => LoadingCtrl.Guarded(chain, "usersConfig", () => DravikService.Instance.GetBotStats(new CallBack
            {
                onSuccess = _ => LoadingCtrl.Guarded(chain, "botStats", () =>
                {
                    Bump();
                    DravikService.Instance.UsersBots(new CallBack
                    {
                        onSuccess = _ => LoadingCtrl.Guarded(chain, "usersBots", () => GotoMenu(true)),
                        onFail = message =>
                        {
                            Log.Info("onFail UsersBots: " + message);
                            GetDataFail(message);
                        },
                        onNext = () => { },
                    });
                }),
                onFail = message =>
                {
                    Log.Info("onFail GetBotStats: " + message);
                    GetDataFail(message);
                },
                onNext = () => { },
            })),
            onFail = message =>
            {
                Log.Info("onFail UsersConfig: " + message);
                GetDataFail(message);
            },
            onNext = () => { },
        });
    }

    /// <summary>
    /// A failed step. A guest account is registered only when the master metadata answered, nobody is
    /// signed in (none was stored, or the server refused the stored token) and no guest was made yet in
    /// this run; a kept user, or a second failure, shows the message and opens the menu 2 s later.
    /// </summary>
    public void GetDataFail(string message)
    {
        try
        {
            FailureRoad(message);
        }
        catch (Exception e)
        {
            // The failure road itself broke: still say something and offer a retry.
            Log.Error($"Loading failure handling threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
            StopWithRetry(FailureText.Of(FailureKind.SystemError));
        }
    }

    private void FailureRoad(string message)
    {
        LoadingCtrl.StepProbe?.Invoke("failure");
        var loading = LoadingCtrl.Instance;
        var mayRegister = loading != null && loading.getGWSuccess && !UserService.Instance.IsLogin()
                          && !guestRegisteredThisRun && !guestTriedThisChain;
        if (mayRegister)
        {
            guestTriedThisChain = true;
            UserService.Instance.RegisterGuest(new CallBack
            {
                onSuccess = _ =>
                {
                    guestRegisteredThisRun = true;
                    GetDataSuccess();
                },
                // Nothing to go on with: say why and let the player try again.
                onFail = StopWithRetry,
            });
            return;
        }

        _isGettingData = false;
        ShowMessage(message);
        pendingMenu = Tween.DelayedCall(GameObject, MenuDelayAfterFailure, () =>
        {
            pendingMenu = null;
            GotoMenu(true);
        });
    }

    /// <summary>The chain stops here: the message stays up with the retry control.</summary>
    private void StopWithRetry(string message)
    {
        _isGettingData = false;
        leaving = false;
        pendingMenu?.Cancel();
        pendingMenu = null;
        ShowMessage(message);
        _retryButton?.GameObject.SetActive(true);
    }

    /// <summary>Leaves for the menu: the bar fades, then the transition covers the screen and loads it.</summary>
    public void GotoMenu(bool isEffect)
    {
        if (leaving) return;
        leaving = true;
        _isGettingData = false;
        try
        {
            LoadingCtrl.StepProbe?.Invoke("menu");
            Leave(isEffect);
        }
        catch (Exception e)
        {
            Log.Error($"Leaving for the menu threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
            StopWithRetry(FailureText.Of(FailureKind.SystemError));
        }
    }

    private void Leave(bool isEffect)
    {
        LeavingForMenu?.Invoke();
        if (!isEffect)
        {
            SceneManager.LoadScene(MenuScene);
            return;
        }
        if (_slideCanvasGroup != null)
        {
            var group = _slideCanvasGroup;
            Tween.Value(group.GameObject, () => group.Alpha, a => group.Alpha = a, 0f, 0.55f);
        }
        Tween.DelayedCall(GameObject, 0.85f, () =>
        {
            try
            {
                var transition = PopUpTransition.Instance;
                if (transition == null || !transition.IsAlive)
                {
                    SceneManager.LoadScene(MenuScene);
                    return;
                }
                PopUpTransition.SetimageIndex(0);
                transition.ShowForTransition(() => SceneManager.LoadScene(MenuScene));
            }
            catch (Exception e)
            {
                Log.Error($"Leaving for the menu threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
                StopWithRetry(FailureText.Of(FailureKind.SystemError));
            }
        });
    }

    public void ResetProgressBar()
    {
        _message?.GameObject.SetActive(false);
        _slideLoading?.GameObject.SetActive(true);
        if (_slideLoading == null) return;
        Tween.CancelAll(_slideLoading.GameObject);
        _slideLoading.Value = 0;
        WriteLabel();
    }

    public void SetProgressBarValue(float value)
    {
        if (_slideLoading == null) return;
        _slideLoading.Value = value;
        WriteLabel();
    }

    public float GetProgressBarValue() => _slideLoading?.Value ?? 0f;

    public void RunProgressBar(float to, float time, Action? onComplete)
    {
        if (_slideLoading == null) { onComplete?.Invoke(); return; }
        Tween.CancelAll(_slideLoading.GameObject);
        Tween.Value(_slideLoading.GameObject, GetProgressBarValue(), to, time, SetProgressBarValue)
            .SetEase(Ease.InQuad)
            .OnComplete(() => onComplete?.Invoke());
    }

    /// <summary>Does nothing: the user is fetched by the chain itself.</summary>
    public void GetUsetData(CallBack callBack)
    {
    }

    /// <summary>The percentage shown for a bar value: whole percent, halves to even.</summary>
    public static string ProgressText(float value) =>
        string.Format(CultureInfo.InvariantCulture, "{0}%", Math.Round(value * 100.0, MidpointRounding.ToEven));

    /// <summary>The bar value after one bump: a tenth of what is left, over what is left (v + 0.1 / (1 - v)).</summary>
    public static float Bumped(float value) => value + 1f / ((100f - 100f * value) / 10f);

    private void Bump() => SetProgressBarValue(Bumped(GetProgressBarValue()));

    private void WriteLabel()
    {
        if (_textLoading != null && _slideLoading != null) _textLoading.Text = ProgressText(_slideLoading.Value);
    }

    private void ShowMessage(string text)
    {
        if (_message == null) return;
        // A failure without words (an HTTP error with an empty body) still tells the player something.
        _message.Text = string.IsNullOrWhiteSpace(text) ? FailureText.Of(FailureKind.SystemError) : text;
        _message.GameObject.SetActive(true);
    }

    private void OnRetry()
    {
        _retryButton?.GameObject.SetActive(false);
        try
        {
            StartInit();
        }
        catch (Exception e)
        {
            Log.Error($"Loading retry threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
            StopWithRetry(FailureText.Of(FailureKind.SystemError));
        }
    }
}
