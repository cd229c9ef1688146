using Vessaro.Engine;

namespace Vessaro;

/// <summary>
/// The loading overlay: a bar that follows the "LOADING" percentages and, once 100 is reached and the
/// overlay has faded out, runs its one-shot completion step.
/// </summary>
public sealed class LoadingUI : Component
{
    public delegate void ESCSel();

    private static LoadingUI? _instance;

    public static LoadingUI? Instance => _instance != null && SceneObject.IsAlive(_instance) ? _instance : null;

    /// <summary>The one-shot completion step, set by whoever shows the overlay; cleared after it ran.</summary>
    public ESCSel? ESCSelFun;

    public bool isShow;
    public int pLoad;
    public const int MIN_LOAD = -734;
    public const int MAX_LOAD = 770;
    public int len;

    /// <summary>The start-up screen behind the bar, shown only by the first showing.</summary>
    public GameObject? StartScreen;

    /// <summary>The bar's object ("Start/Load/ImageLoad").</summary>
    public GameObject? ImageLoad;

    /// <summary>The look of every later showing.</summary>
    public GameObject? Battle_loading;

    /// <summary>The bar's fill amount, 0 to 1.</summary>
    public float fillAmount { get; private set; }

    /// <summary>The overlay group's alpha.</summary>
    public float alpha { get; private set; } = 1f;

    private CoreAnim? TweenLoadScrollbar;
    private EventMgr.EventFunc? handler;

    internal static void ResetForTests() => _instance = null;

    protected override void Awake()
    {
        _instance = this;
        handler = UpdateLoading;
        StartScreen ??= GameObject.Find("Start") ?? FindUnder("Start");
        ImageLoad ??= StartScreen?.transform.Find("Load/ImageLoad")?.gameObject;
        Battle_loading ??= transform.Find("Battle_loading")?.gameObject;
        Battle_loading?.SetActive(false);
        len = MAX_LOAD - MIN_LOAD;
        gameObject.SetActive(false);
    }

    private GameObject? FindUnder(string name) => transform.Find(name)?.gameObject;

    public void Show()
    {
        if (!isShow)
        {
            isShow = true;
            if (handler != null) CoreMgr.events?.AddEventListener(EventMsg.LOADING, handler);
        }
        SetFill(0.007f);
        TweenLoadScrollbar = null;
        SetAlpha(1f);
        gameObject.SetActive(true);
    }

    /// <summary>The "LOADING" handler; <paramref name="data"/> is a boxed percent.</summary>
    public void UpdateLoading(string name, object? data)
    {
        pLoad = 1;
        TweenLoadScrollbar = null;
        if (data is not int p) return;
        if (p < 80) TweenLoadScrollbar = new CoreAnim(fillAmount, p / 100f, 3f, SetFill);
        else if (p < 90) TweenLoadScrollbar = new CoreAnim(fillAmount, p / 100f, 1.5f, SetFill);
        else if (p == 100) TweenLoadScrollbar = new CoreAnim(fillAmount, 1f, 1f, SetFill, FadeOut);
    }

    private void FadeOut() => TweenLoadScrollbar = new CoreAnim(alpha, 0f, 1f, SetAlpha, Completed);

    private void Completed()
    {
        TweenLoadScrollbar = null;
        gameObject.SetActive(false);
        StartScreen?.SetActive(false);
        Battle_loading?.SetActive(true);
        SetAlpha(1f);
        var step = ESCSelFun;
        if (step == null) return;
        ESCSelFun = null;
        step();
    }

    private void SetFill(float v) => fillAmount = v;
    private void SetAlpha(float v) => alpha = v;

    protected override void Update()
    {
        var anim = TweenLoadScrollbar;
        // The completion of one animation may start the next; only the finished one is dropped.
        if (anim != null && anim.Advance(gameObject.world?.Time.deltaTime ?? 0f) && TweenLoadScrollbar == anim)
            TweenLoadScrollbar = null;
    }

    protected override void OnDisable()
    {
        if (!isShow) return;
        isShow = false;
        if (handler != null) CoreMgr.events?.RemoveEventListener(EventMsg.LOADING, handler);
    }
}
