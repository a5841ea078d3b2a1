/*
 * Plays the part of an advert network for ADMgr, entirely in memory. Each request only queues a
 * timed delivery in _pending; OnUpdate later runs the due ones, so a caller is never notified from
 * inside its own call. The expected order is initialise, register the listener, load, then show,
 * and each show uses up one load. AdvertWin counts down and raises Closed with the outcome, which
 * the component turns into the reward and hidden notifications.
 */
using Velzo.Engine.UI;

namespace Velzo.Services;

/// <summary>
/// The desktop's advert SDK: no network, no key. It initialises at the next frame, loads an advert
/// after <see cref="LoadDelay"/> unscaled seconds (or fails while <see cref="FailNextLoads"/> is above
/// 0), and shows it as a window with a countdown and a close button: closing after the countdown
/// earns the reward, closing before it does not. Notifications are delivered from its frame update.
/// </summary>
public sealed class AdvertStandIn : Component, IAdvertSdk
{
    public float LoadDelay = 0.3f;
    public float WatchSeconds = 5f;

    /// <summary>So many of the next loads fail.</summary>
    public int FailNextLoads;

    /// <summary>
    /// At is an absolute unscaled time, not a delay. Entries stay in posting order, so those due in
    /// the same frame run in that order.
    /// </summary>
    private readonly List<(float At, Action Deliver)> _pending = new();
    private readonly List<float> _loadRequests = new();
    private IAdvertEvents? _events;
    private Action? _initialised;
    /// <summary>
    /// True from a successful load until the next load request or show.
    /// </summary>
    private bool _ready;
    private string _unit = string.Empty;
    private AdvertWin? _window;

    public string SdkKey { get; private set; } = string.Empty;

    public bool IsInitialised { get; private set; }

    public bool DebuggerShown { get; private set; }

    /// <summary>Unscaled times at which a load was asked for.</summary>
    public IReadOnlyList<float> LoadRequests => _loadRequests;

    /// <summary>The advert window while one shows.</summary>
    public AdvertWin? Window => _window;

    /// <summary>Placements shown, in order.</summary>
    public List<string> Shown { get; } = new();

    public bool FailNext
    {
        get => FailNextLoads > 0;
        // True keeps a higher count: 3 stays 3, while 0 becomes 1. False clears all planned
        // failures.
        set => FailNextLoads = value ? Math.Max(1, FailNextLoads) : 0;
    }

    private float Now => World.Time.UnscaledTime;

    public void SetSdkKey(string key) => SdkKey = key ?? string.Empty;

    public void InitializeSdk(Action initialised)
    {
        _initialised = initialised;
        Post(0f, () =>
        {
            IsInitialised = true;
            _initialised?.Invoke();
        });
    }

    /// <summary>
    /// Holds one listener, and a later call replaces it. Deliveries look it up when they run, so a
    /// listener registered after a load request still hears the result; with none, the notification
    /// is dropped.
    /// </summary>
    public void RegisterRewardedAdEvents(IAdvertEvents events) => _events = events;

    public void LoadRewardedAd(string unitId)
    {
        _unit = unitId ?? string.Empty;
        _loadRequests.Add(Now);
        // Asking again gives up an advert that was already loaded until the new request completes.
        _ready = false;
        Post(LoadDelay, () =>
        {
            // Checked when the load completes, not when it was requested, so a failure planned
            // during the delay still applies. Each failure uses up one.
            if (FailNextLoads > 0)
            {
                FailNextLoads--;
                _events?.OnRewardedAdLoadFailed(_unit);
                return;
            }

            _ready = true;
            _events?.OnRewardedAdLoaded(_unit);
        });
    }

    public bool IsRewardedAdReady(string unitId) => _ready && _window == null;

    public void ShowRewardedAd(string unitId, string placement)
    {
        if (!_ready || _window != null)
        {
            // Queued like other results, so ADMgr's handler, which calls back with false and
            // reloads, does not run inside this call.
            Post(0f, () => _events?.OnRewardedAdDisplayFailed(unitId));
            return;
        }

        _ready = false;
        Shown.Add(placement ?? string.Empty);
        _window = new AdvertWin(placement ?? string.Empty, WatchSeconds);
        _window.Clicked += () => Post(0f, () => _events?.OnRewardedAdClicked(unitId));
        // The window does not hide itself; this handler has to do it.
        _window.Closed += earned => Close(unitId, earned);
        _window.Show(UiRoot.Get(World));
        Post(0f, () =>
        {
            _events?.OnRewardedAdDisplayed(unitId);
            _events?.OnRewardedAdRevenuePaid(unitId);
        });
    }

    public void ShowMediationDebugger() => DebuggerShown = true;

    protected override void OnUpdate()
    {
        // Runs before the deliveries, so a window opened by one of them starts counting down in
        // the next frame.
        _window?.Tick(World.Time.UnscaledDeltaTime);
        float now = Now;
        for (int i = 0; i < _pending.Count; i++)
        {
            if (_pending[i].At <= now)
            {
                var deliver = _pending[i].Deliver;
                // Removed before it is called, because a delivery may post more entries and must
                // not run twice if it throws. Stepping i back keeps the next entry from being
                // skipped: after removing index 0, i goes to -1 and the loop returns it to 0.
                // Count is read afresh, so an entry added meanwhile runs in this pass if already
                // due.
                _pending.RemoveAt(i);
                i--;
                deliver();
            }
        }
    }

    protected override void OnDestroy()
    {
        // Hiding this way does not raise Closed, so an advert cut off here posts neither a reward
        // nor a hidden notification.
        _window?.HideImmediately();
        _window = null;
    }

    private void Close(string unitId, bool earned)
    {
        _window?.HideImmediately();
        // Cleared at once, not in the delivery, so that a new advert can be shown as soon as one
        // is loaded.
        _window = null;
        // A completed view: the reward, then the close.
        Post(0f, () =>
        {
            if (earned)
            {
                _events?.OnRewardedAdReceivedReward(unitId);
            }

            _events?.OnRewardedAdHidden(unitId);
        });
    }

    private void Post(float delay, Action deliver) => _pending.Add((Now + delay, deliver));
}

/// <summary>The stand-in's advert: a full-screen panel with a countdown and a close button.</summary>
public sealed class AdvertWin : UiWindow
{
    private readonly UiText _countdown;
    private float _left;

    public AdvertWin(string placement, float seconds)
    {
        Name = "AdvertWin";
        Modal = true;
        // A zero or negative length counts as watched from the start.
        _left = Math.Max(0f, seconds);
        var pane = new UiComponent { Name = "AdvertPane", Opaque = true };
        pane.SetSize(UiRoot.DesignWidth, UiRoot.DesignHeight);
        // The advert itself: a tap on it is a click-through.
        Body = new UiButton { Name = "advert" };
        Body.SetSize(UiRoot.DesignWidth, UiRoot.DesignHeight);
        var bg = new UiGraph { Name = "bg", FillColor = new UiColor(16, 20, 34), Touchable = false };
        bg.SetSize(UiRoot.DesignWidth, UiRoot.DesignHeight);
        Body.AddChild(bg);
        Body.OnClick.Add(_ => Clicked?.Invoke());
        pane.AddChild(Body);

        var title = new UiText { Name = "title", Text = "ADVERT" + (placement.Length > 0 ? " - " + placement : string.Empty), FontSize = 70, Align = UiAlign.Center, Color = UiColor.White };
        title.SetSize(UiRoot.DesignWidth, 120);
        title.SetXY(0, 700);
        title.Touchable = false;
        pane.AddChild(title);

        _countdown = new UiText { Name = "countdown", FontSize = 54, Align = UiAlign.Center, Color = new UiColor(255, 210, 90) };
        _countdown.SetSize(UiRoot.DesignWidth, 100);
        _countdown.SetXY(0, 880);
        _countdown.Touchable = false;
        pane.AddChild(_countdown);

        CloseButton = new UiButton { Name = "closeButton" };
        CloseButton.SetSize(300, 110);
        CloseButton.SetXY(UiRoot.DesignWidth - 340, 60);
        var closeBg = new UiGraph { Name = "bg", FillColor = new UiColor(200, 60, 60), Touchable = false };
        closeBg.SetSize(300, 110);
        CloseButton.AddChild(closeBg);
        var closeText = new UiText { Name = "title", Text = "Close X", FontSize = 48, Align = UiAlign.Center, VerticalAlign = UiVerticalAlign.Middle, Color = UiColor.White, Touchable = false };
        closeText.SetSize(300, 110);
        CloseButton.AddChild(closeText);
        // Earned is evaluated at the tap, so the same button gives false during the countdown and
        // true after it.
        CloseButton.OnClick.Add(_ => Closed?.Invoke(Earned));
        pane.AddChild(CloseButton);
        ContentPane = pane;
        // Sets the first text; Tick rewrites it only when the displayed second changes.
        ShowCountdown();
    }

    /// <summary>Tapped on the advert itself.</summary>
    public event Action? Clicked;

    /// <summary>Closed; true when the countdown had run out.</summary>
    public event Action<bool>? Closed;

    public UiButton CloseButton { get; }

    public UiButton Body { get; }

    public float SecondsLeft => _left;

    public bool Earned => _left <= 0f;

    public string CountdownText => _countdown.Text ?? string.Empty;

    public void Tick(float dt)
    {
        if (_left <= 0f)
        {
            return;
        }

        // Compares whole seconds, rounded up, to avoid rewriting the text each frame. From 4.25
        // with dt 0.25 the value goes from 5 to 4 and the text changes; from 5 to 4.75 it stays 5.
        // Reaching 0 from any positive time changes it too, so the final message always appears.
        int before = (int)MathF.Ceiling(_left);
        _left = Math.Max(0f, _left - dt);
        if ((int)MathF.Ceiling(_left) != before)
        {
            ShowCountdown();
        }
    }

    private void ShowCountdown() =>
        _countdown.Text = _left > 0f ? "Reward in " + ((int)MathF.Ceiling(_left)).ToString(CultureInfo.InvariantCulture) + " s" : "Reward earned: close to collect";
}
