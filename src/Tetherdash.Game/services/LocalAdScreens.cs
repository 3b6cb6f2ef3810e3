/*
 * Runs a small state machine of full-screen cards, one open at a time, plus a banner strip, on one
 * canvas. Build makes the parts hidden; a Show method then answers and hides whatever card is up,
 * keeps the caller's callback and stamps opened_at. From there Update works out countdowns, bars
 * and close buttons from the time since that stamp, so nothing is accumulated between frames. A
 * card ends through Close, through the video's own timer or by being replaced, and each way hides
 * the card before the waiting callback runs.
 */
using System.Globalization;
using System.Numerics;
using Tetherdash.Game.Core;
using Tetherdash.Game.UI;
using Tetherdash.Platform;

namespace Tetherdash.Game.Services;

/// <summary>
/// What the desktop's publisher stand-ins show, drawn by the game itself over everything else: the
/// banner strip at the bottom of the screen; a rewarded-video card with a short countdown that the
/// player may close (early: no reward); a card between races that can be closed after a moment; and
/// the privacy screen, with the switches for the cards and the banner. Nothing is loaded from
/// anywhere and nothing is sent. Timings are real time. A card's controls answer only after its first
/// half second; Escape closes a card when its close button is up, Enter closes the break and the
/// privacy screen.
/// </summary>
public sealed class LocalAdScreens : Component, IUpdatable
{
    /// <summary>
    /// None is the zero value, so a new component starts with no card open.
    /// </summary>
    public enum Card { None, Rewarded, Interstitial, Privacy }

    public const int SORTING_ORDER = 200;
    /// <summary>
    /// Seconds of countdown. The bar and the countdown text both derive from it, and the card
    /// closes itself REWARD_EARNED_HOLD later, at 5.8 s.
    /// </summary>
    public const float REWARDED_TIME = 5f;
    /// <summary>
    /// Seconds before the break can be closed. It is longer than INPUT_GUARD, so the button and the
    /// keys become usable together; below 0.5 the button would answer before the keys.
    /// </summary>
    public const float INTERSTITIAL_CLOSE_DELAY = 2.5f;
    /// <summary>
    /// Seconds in which a new card ignores its controls, so a press begun on the screen below does
    /// not close it unseen.
    /// </summary>
    public const float INPUT_GUARD = 0.5f;
    /// <summary>How long the card says the reward was earned before it closes.</summary>
    public const float REWARD_EARNED_HOLD = 0.8f;
    public const float BANNER_HEIGHT = 70f;
    public const float BANNER_TIP_TIME = 6f;

    static readonly Color Backdrop = new(0.02f, 0.03f, 0.08f, 0.94f);
    static readonly Color CardColor = Color.FromHex("#141c3d");
    static readonly Color Pale = Color.FromHex("#cfe2ff");
    static readonly Color Gold = ScreenKit.Gold;
    static readonly Color Ink = Color.FromHex("#1a2240");
    static readonly Color Sky = Color.FromHex("#4d7fe0");
    static readonly Color BannerColor = new(0.05f, 0.08f, 0.19f, 0.94f);

    /// <summary>
    /// Shared by the banner and the break card. The position is part of the phrase key, so a tip
    /// inserted in the middle shifts the later ones onto other translations; add new ones at the
    /// end together with their phrase.
    /// </summary>
    static readonly string[] Tips =
    [
        "HOLD TO SWING, LET GO TO FLY",
        "RINGS PUSH YOU FORWARD AND UP",
        "WIN ALL FOUR STAGES TO LIFT THE CUP",
        "NEW SKINS OPEN AS YOU LEVEL UP",
        "LET GO AS THE SWING RISES TO FLY FAR",
    ];

    /// <summary>Tip <paramref name="index"/> in the language in force (its phrase key is "tip_" and the index).</summary>
    string Tip(int index) => Engine.Phrases.Translate("tip_" + index.ToString(CultureInfo.InvariantCulture), Tips[index]);

    // ----- built parts -----
    public GameObject? banner;
    /// <summary>
    /// The built parts are null until the Build methods fill them, which is why the code that uses
    /// them checks first.
    /// </summary>
    public UiText? banner_text;
    public GameObject? rewarded_card;
    public UiText? rewarded_countdown;
    public UiImage? rewarded_bar;
    public RectTransform? rewarded_drone;
    public GameObject? rewarded_close;
    public GameObject? interstitial_card;
    public UiText? interstitial_tip;
    public UiText? interstitial_countdown;
    public GameObject? interstitial_close;
    public GameObject? privacy_card;
    public UiToggle? cards_toggle;
    public UiToggle? banner_toggle;

    /// <summary>The settings the privacy screen switches.</summary>
    public LocalAdvertising? ads;

    // ----- state -----
    public Card current;
    /// <summary>Real time the open card came up.</summary>
    public double opened_at;
    /// <summary>
    /// Set once the countdown reaches zero. From then on CanClose is false for the video and its
    /// own timer ends it with a reward; ShowRewarded clears it for the next one.
    /// </summary>
    public bool isRewardEarned;
    /// <summary>
    /// Counts the breaks opened on this component and picks the tip of the next one.
    /// </summary>
    public int interstitials_seen;

    /// <summary>
    /// The caller waiting for the open video. It is taken out before it is invoked, so one showing
    /// gives one answer.
    /// </summary>
    Action<bool>? _rewarded;
    Action? _interstitial;
    /// <summary>
    /// The frame in which a card was last hidden. No frame has the number -1, so HoldsKeyboard is
    /// false until a card has been opened.
    /// </summary>
    long _closedFrame = -1;

    /// <summary>
    /// Unscaled, so the cards keep counting while game time is slowed or stopped.
    /// </summary>
    double Now => Time.UnscaledTimeAsDouble;
    /// <summary>
    /// Means something only while a card is open; afterwards it goes on counting from the last
    /// opening.
    /// </summary>
    double Elapsed => Now - opened_at;

    /// <summary>
    /// Already false when a card's callback runs, because Hide comes first.
    /// </summary>
    public bool IsCardOpen => current != Card.None;

    /// <summary>
    /// A card is up, or one was closed in this frame: the keys of this frame were its own and must not
    /// reach the screens below (Enter would start the race under a closing card).
    /// </summary>
    public bool HoldsKeyboard => current != Card.None || _closedFrame == Time.FrameCount;

    /// <summary>The open card's close button is up (always, for the privacy screen).</summary>
    public bool CanClose => current switch
    {
        Card.Rewarded => !isRewardEarned && Elapsed >= INPUT_GUARD,
        Card.Interstitial => Elapsed >= INTERSTITIAL_CLOSE_DELAY,
        Card.Privacy => Elapsed >= INPUT_GUARD,
        _ => false,
    };

    // ----- opening -----

    public void ShowRewarded(Action<bool> _onClosed)
    {
        // Must come before the new callback is stored: an open video would otherwise answer the
        // new caller with false and its own caller would get no answer.
        CloseQuietly();
        _rewarded = _onClosed;
        Open(Card.Rewarded, rewarded_card);
        // Cleared before UpdateRewarded runs; left over from an earlier video, it would skip the
        // countdown.
        isRewardEarned = false;
        rewarded_close?.SetActive(false);
        if (rewarded_bar is not null) rewarded_bar.FillAmount = 0f;
        // Run at once so the card comes up with "REWARD IN 5" and the drone at its start, not with
        // the last video's final state.
        UpdateRewarded();
    }

    public void ShowInterstitial(Action _onClosed)
    {
        CloseQuietly();
        _interstitial = _onClosed;
        Open(Card.Interstitial, interstitial_card);
        // The tips go round: with five of them, the first break shows tip 0, the fifth tip 4 and
        // the sixth tip 0 again.
        if (interstitial_tip is not null) interstitial_tip.Text = Tip(interstitials_seen % Tips.Length);
        interstitials_seen++;
        interstitial_close?.SetActive(false);
        UpdateInterstitial();
    }

    public void ShowPrivacy()
    {
        CloseQuietly();
        Open(Card.Privacy, privacy_card);
        // Set without notifying, so showing the stored choice does not run the listeners that
        // write it back. With no ads object both switches appear on.
        cards_toggle?.SetIsOnWithoutNotify(ads?.CardsEnabled ?? true);
        banner_toggle?.SetIsOnWithoutNotify(ads?.BannerEnabled ?? true);
    }

    /// <summary>
    /// Expects that no other card is open, which the Show methods ensure with CloseQuietly.
    /// Stamping opened_at here restarts the timing for each kind of card.
    /// </summary>
    void Open(Card _card, GameObject? _root)
    {
        current = _card;
        opened_at = Now;
        _root?.SetActive(true);
    }

    /// <summary>
    /// Independent of the cards. The tip text is refreshed only while the strip is shown, from the
    /// next Update on.
    /// </summary>
    public void SetBanner(bool _shown) => banner?.SetActive(_shown);

    // ----- closing -----

    /// <summary>The close button (or Escape): a rewarded video closed before its end earns nothing.</summary>
    public void Close()
    {
        // The buttons and the keys both come through here, so a press that is too early, or made
        // when no card is open, changes nothing.
        if (!CanClose) return;
        switch (current)
        {
            case Card.Rewarded: Finish(false); break;
            case Card.Interstitial: FinishInterstitial(); break;
            case Card.Privacy: Hide(privacy_card); break;
        }
    }

    /// <summary>
    /// The callback is taken and the card hidden before the call, so the callback may open another
    /// card itself. Hiding afterwards would set current back to None over that new card.
    /// </summary>
    void Finish(bool _success)
    {
        var callback = _rewarded;
        _rewarded = null;
        Hide(rewarded_card);
        callback?.Invoke(_success);
    }

    /// <summary>
    /// Keeps the same order as Finish: take the callback, hide, then call.
    /// </summary>
    void FinishInterstitial()
    {
        var callback = _interstitial;
        _interstitial = null;
        Hide(interstitial_card);
        callback?.Invoke();
    }

    /// <summary>
    /// Leaves current at None and notes the frame, so HoldsKeyboard stays true for the rest of it.
    /// </summary>
    void Hide(GameObject? _root)
    {
        _root?.SetActive(false);
        current = Card.None;
        _closedFrame = Time.FrameCount;
    }

    /// <summary>A card opened over another answers the one below first, so no caller waits forever.</summary>
    void CloseQuietly()
    {
        // Goes past CanClose on purpose, so a card can be replaced even within its guard time. The
        // old callback runs here, before the new card opens.
        if (current == Card.Rewarded) Finish(false);
        else if (current == Card.Interstitial) FinishInterstitial();
        else if (current == Card.Privacy) Hide(privacy_card);
    }

    // ----- every frame -----

    public void Update()
    {
        // Comes before the early return, so the banner's tips change with no card open too.
        UpdateBannerTip();
        if (current == Card.None) return;
        if (current == Card.Rewarded) UpdateRewarded();
        else if (current == Card.Interstitial) UpdateInterstitial();
        // Checked again because UpdateRewarded may just have finished the video. If its callback
        // opened another card, Elapsed is near zero and the guard keeps this frame's keys from
        // closing it.
        if (current == Card.None || Elapsed < INPUT_GUARD) return;
        // Escape is marked as used even when Close refuses, for example one second into a break.
        // Confirm is left out for the video so that it cannot throw the reward away.
        if (GameControls.Back(Input)) { Input.UseKey(Key.Escape); Close(); }
        else if (GameControls.Confirm(Input) && current != Card.Rewarded) Close();
    }

    /// <summary>
    /// Phases by elapsed time: no close button before 0.5 s, closable until 5 s, "REWARD EARNED"
    /// until 5.8 s, then Finish(true). At 3.2 s the bar stands at 0.64 and the text reads "REWARD
    /// IN 2". After a long frame the later phases can follow one another in a single call.
    /// </summary>
    void UpdateRewarded()
    {
        double t = Elapsed;
        if (rewarded_bar is not null) rewarded_bar.FillAmount = (float)Math.Clamp(t / REWARDED_TIME, 0, 1);
        if (rewarded_drone is not null)
        {
            // The drone carries its star across the little sky, again and again.
            float u = (float)(t / 2.4 % 1.0);
            // One crossing takes 2.4 s: at 3 s, u is 0.25 and x is -230. The sine moves the height
            // between 14 and 66.
            rewarded_drone.AnchoredPosition = new Vector2(MathX.Lerp(-460f, 460f, u), 40f + 26f * MathF.Sin((float)t * 4f));
        }
        if (!isRewardEarned)
        {
            // Uses the same limit as CanClose, so the button is not visible while it would be
            // ignored.
            rewarded_close?.SetActive(t >= INPUT_GUARD);
            // Rounded up, so "1" stays until the full time has passed and zero is reached only at
            // the end.
            int left = (int)Math.Ceiling(REWARDED_TIME - t);
            if (left > 0)
            {
                SetText(rewarded_countdown, "REWARD IN " + left.ToString(CultureInfo.InvariantCulture), Color.White);
                return;
            }
            isRewardEarned = true;
            rewarded_close?.SetActive(false);
            SetText(rewarded_countdown, "<sprite=4> REWARD EARNED", Gold);
        }
        // Outside the block above, because the frames of the hold time skip that block.
        if (t >= REWARDED_TIME + REWARD_EARNED_HOLD) Finish(true);
    }

    /// <summary>
    /// The count is rounded up: it starts at 3, reads 2 when 1.8 s are left, and gives way to the
    /// close button at 2.5 s.
    /// </summary>
    void UpdateInterstitial()
    {
        double left = INTERSTITIAL_CLOSE_DELAY - Elapsed;
        bool closable = left <= 0;
        interstitial_close?.SetActive(closable);
        SetText(interstitial_countdown, closable ? "" : "YOU CAN CLOSE THIS IN " + ((int)Math.Ceiling(left)).ToString(CultureInfo.InvariantCulture), Pale);
    }

    void UpdateBannerTip()
    {
        if (banner_text is null || banner is not { ActiveSelf: true }) return;
        // Follows the running clock, not the moment the banner appeared: at 20 s it is tip 3, at
        // 30 s tip 0 again. The text is set anew each frame, so a change of language shows at
        // once.
        int tip = (int)(Now / BANNER_TIP_TIME) % Tips.Length;
        banner_text.Text = Tip(tip);
    }

    static void SetText(UiText? _label, string _text, Color _color)
    {
        if (_label is null) return;
        _label.Text = _text;
        _label.Color = _color;
    }

    // ----- building -----

    /// <summary>The screens, on a canvas of their own over every other, as a root object of <paramref name="scene"/>.</summary>
    public static LocalAdScreens Build(Scene scene)
    {
        var canvas = UiFactory.CreateCanvas(scene, "PublisherScreens", SORTING_ORDER);
        // AdvertisementManager owns this persistent object and destroys it in OnDestroy.
        scene.MarkPersistent(canvas.GameObject);
        var screens = canvas.GameObject.AddComponent<LocalAdScreens>();
        var t = canvas.Transform;
        BuildBanner(t, screens);
        BuildRewarded(t, screens);
        BuildInterstitial(t, screens);
        BuildPrivacy(t, screens);
        // The ads field is still null at this point; until it is set, the privacy switches change
        // nothing.
        return screens;
    }

    static void BuildBanner(Transform parent, LocalAdScreens screens)
    {
        var strip = UiFactory.CreateImage(parent, "Banner", BannerColor);
        // Lets presses through to whatever lies under the strip.
        strip.RaycastTarget = false;
        strip.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, BANNER_HEIGHT), Vector2.Zero, new Vector2(0.5f, 0f));
        // Spreads the anchors to both bottom corners after Place. With a width of 0 added to that
        // span, the strip is as wide as the canvas at any size.
        strip.RectTransform.AnchorMin = new Vector2(0f, 0f);
        strip.RectTransform.AnchorMax = new Vector2(1f, 0f);
        var chip = UiFactory.CreateImage(strip.Transform, "AdChip", Gold);
        chip.CornerRadius = 12;
        chip.RaycastTarget = false;
        chip.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(64, 40), new Vector2(24, 0), new Vector2(0f, 0.5f));
        Label(chip.Transform, "Text", "AD", 28, Ink).RectTransform.Stretch();
        var tip = Label(strip.Transform, "Tip", Tips[0], 32, Pale).ShrinkToFit();
        // The chip ends at 24 + 64 = 88, so an inset of 110 clears it; the same inset on the right
        // keeps the tip centred.
        tip.RectTransform.Stretch(110, 0, 110, 0);
        screens.banner = strip.GameObject;
        screens.banner_text = tip;
        strip.GameObject.SetActive(false);
    }

    static void BuildRewarded(Transform parent, LocalAdScreens screens)
    {
        var (root, card) = CardRoot(parent, "RewardedVideoCard", new Vector2(920, 1180), "REWARDED VIDEO");

        // The "video": a drone carrying a star over a little city.
        var sky = UiFactory.CreateImage(card, "Screen", Sky);
        sky.CornerRadius = 24;
        sky.RaycastTarget = false;
        sky.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(820, 460), new Vector2(0, -150), new Vector2(0.5f, 1f));
        // Clips the drone to the picture: its path is 920 wide, the picture only 820.
        sky.GameObject.AddComponent<RectMask>();
        var sun = UiFactory.CreateImage(sky.Transform, "Sun", Color.FromHex("#ffe08a"));
        sun.CornerRadius = 60;
        sun.RaycastTarget = false;
        sun.RectTransform.Place(new Vector2(1f, 1f), new Vector2(120, 120), new Vector2(-110, -70));
        float[] heights = [170, 240, 130, 300, 200, 260, 150, 220];
        for (int i = 0; i < heights.Length; i++)
        {
            var block = UiFactory.CreateImage(sky.Transform, "Block", Color.FromHex(i % 2 == 0 ? "#2b3f7a" : "#33498c"));
            block.RaycastTarget = false;
            // Blocks 96 wide at steps of 102 leave gaps of 6; the eighth ends at 720 + 96 = 816,
            // just inside the picture's 820. Another height needs a new step.
            block.RectTransform.Place(new Vector2(0f, 0f), new Vector2(96, heights[i]), new Vector2(6 + i * 102, 0), Vector2.Zero);
        }
        var drone = UiFactory.CreateRect(sky.Transform, "Drone");
        drone.SizeDelta = new Vector2(150, 220);
        var rope = UiFactory.CreateImage(drone.Transform, "Rope", Color.White);
        rope.RaycastTarget = false;
        // The rope reaches from -35 to 55, so it overlaps the lower edge of the body (5) and the
        // upper edge of the star (-27) and shows no gap.
        rope.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(4, 90), new Vector2(0, 10));
        Icon(drone.Transform, "Body", UiIcons.Drone, 130, Color.White, new Vector2(0, 70));
        Icon(drone.Transform, "Star", UiIcons.Star, 86, Color.White, new Vector2(0, -70));
        screens.rewarded_drone = drone;

        // This text is only a start value; UpdateRewarded writes it anew when the card opens.
        var countdown = Label(card, "Countdown", "REWARD IN 5", 64, Color.White);
        countdown.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(820, 90), new Vector2(0, -650), new Vector2(0.5f, 1f));
        screens.rewarded_countdown = countdown;
        var bar = ScreenKit.FilledBar(card, "Bar", new Color(1f, 1f, 1f, 0.16f), 14, 3, out var fill);
        bar.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(760, 28), new Vector2(0, -760), new Vector2(0.5f, 1f));
        screens.rewarded_bar = fill;
        Note(card, "Close it early and there is no reward.", -830);
        Note(card, "A stand-in for an advert, made by this game:\nnothing is loaded and nothing is tracked.", -930);
        screens.rewarded_close = CloseButton(card, screens);
        screens.rewarded_card = root;
    }

    static void BuildInterstitial(Transform parent, LocalAdScreens screens)
    {
        var (root, card) = CardRoot(parent, "InterstitialCard", new Vector2(920, 1100), "A BREAK BETWEEN RACES");
        var cup = UiFactory.CreateImage(card, "Cup", Color.White, new Sprite("sprites/cup.png", new UiRect(0, 0, 256, 256), "cup"));
        cup.RaycastTarget = false;
        cup.PreserveAspect = true;
        cup.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(340, 340), new Vector2(0, -170), new Vector2(0.5f, 1f));
        var tip = Label(card, "Tip", "", 54, Gold);
        // Label turns wrapping off, so a text that may need several lines has to turn it on again.
        tip.Wrap = true;
        tip.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(800, 160), new Vector2(0, -540), new Vector2(0.5f, 1f));
        screens.interstitial_tip = tip;
        var countdown = Label(card, "Countdown", "", 40, Pale);
        countdown.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(820, 60), new Vector2(0, -740), new Vector2(0.5f, 1f));
        screens.interstitial_countdown = countdown;
        Note(card, "A stand-in for an advert, made by this game:\nnothing is loaded and nothing is tracked.", -850);
        screens.interstitial_close = CloseButton(card, screens);
        screens.interstitial_card = root;
    }

    static void BuildPrivacy(Transform parent, LocalAdScreens screens)
    {
        var (root, card) = CardRoot(parent, "PrivacyScreen", new Vector2(940, 1260), "PRIVACY");
        var body = Label(card, "Body",
            "Tetherdash keeps everything on this computer. Your progress and settings stay in its data folder, and game "
            + "starts and results are written only to a log file there. Nothing is sent anywhere and nothing is tracked.\n\n"
            + "Its adverts are stand-ins the game draws itself.", 36, Pale);
        body.Wrap = true;
        body.Alignment = TextAlign.UpperLeft;
        body.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(820, 420), new Vector2(0, -150), new Vector2(0.5f, 1f));

        screens.cards_toggle = Switch(card, "CardsToggle", "ADVERT CARDS", "Off: rewards come at once, no breaks", -620);
        // The listener reads screens.ads when the switch is moved, not when it is built, so an
        // object assigned after Build is still reached.
        screens.cards_toggle.OnValueChanged.AddListener(on => { if (screens.ads is { } ads) ads.CardsEnabled = on; });
        screens.banner_toggle = Switch(card, "BannerToggle", "BANNER", "The strip at the bottom of the screen", -800);
        screens.banner_toggle.OnValueChanged.AddListener(on => { if (screens.ads is { } ads) ads.BannerEnabled = on; });

        var done = UiFactory.CreateButton(card, "DoneButton", "DONE", 56, Gold, Ink);
        done.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(420, 140), new Vector2(0, 70), new Vector2(0.5f, 0f));
        if (done.TargetGraphic is UiImage back) back.CornerRadius = 40;
        // Visible from the start, unlike the close buttons of the other cards; CanClose ignores it
        // during the first half second.
        done.OnClick.AddListener(screens.Close);
        screens.privacy_card = root;
    }

    // ----- widgets -----

    /// <summary>A full-screen backdrop that takes every press, with a card and its heading in the middle.</summary>
    static (GameObject Root, Transform Card) CardRoot(Transform parent, string name, Vector2 size, string heading)
    {
        var backdrop = UiFactory.CreateImage(parent, name, Backdrop);
        backdrop.RectTransform.Stretch();
        var card = UiFactory.CreateImage(backdrop.Transform, "Card", CardColor);
        card.CornerRadius = 48;
        card.RectTransform.Place(new Vector2(0.5f, 0.5f), size);
        var title = Label(card.Transform, "Heading", heading, 46, Pale);
        title.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(size.X - 240, 80), new Vector2(0, -40), new Vector2(0.5f, 1f));
        // Hidden through the backdrop, which is the root that Open and Hide switch, so card and
        // backdrop come and go together.
        backdrop.GameObject.SetActive(false);
        return (backdrop.GameObject, card.Transform);
    }

    /// <summary>
    /// Starts hidden; the update methods show it when its card may be closed. The click goes to
    /// Close, which checks CanClose again.
    /// </summary>
    static GameObject CloseButton(Transform card, LocalAdScreens screens)
    {
        var button = UiFactory.CreateButton(card, "CloseButton", "", 10, new Color(1f, 1f, 1f, 0.14f));
        button.RectTransform.Place(new Vector2(1f, 1f), new Vector2(100, 100), new Vector2(-30, -30), new Vector2(1f, 1f));
        if (button.TargetGraphic is UiImage back) back.CornerRadius = 50;
        Icon(button.Transform, "Cross", UiIcons.Close, 64, Color.White, Vector2.Zero);
        button.OnClick.AddListener(screens.Close);
        button.GameObject.SetActive(false);
        return button.GameObject;
    }

    static UiToggle Switch(Transform card, string name, string label, string caption, float y)
    {
        // Built as on; ShowPrivacy puts in the stored value each time the screen opens.
        var toggle = UiFactory.CreateToggle(card, name, label, true, 48);
        toggle.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(820, 90), new Vector2(0, y), new Vector2(0.5f, 1f));
        // The whole row switches, not only its box.
        if (toggle.Transform.Find("Label")?.GameObject.GetComponent<UiText>() is { } text)
        {
            text.Bold = true;
            text.RaycastTarget = true;
        }
        var note = Label(toggle.Transform, "Caption", caption, 32, Pale);
        note.Alignment = TextAlign.MiddleLeft;
        // The caption is a child of the toggle, so a press on it counts for the switch as well.
        note.RaycastTarget = true;
        note.RectTransform.Place(new Vector2(0f, 0f), new Vector2(720, 50), new Vector2(104, -50), new Vector2(0f, 0.5f));
        return toggle;
    }

    /// <summary>
    /// The offset y is measured from the card's top edge, so lower lines have more negative values.
    /// </summary>
    static void Note(Transform card, string text, float y)
    {
        var note = Label(card, "Note", text, 32, Pale with { A = 0.75f });
        note.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(820, 100), new Vector2(0, y), new Vector2(0.5f, 1f));
    }

    static UiText Label(Transform parent, string name, string text, float size, Color color)
    {
        var label = UiFactory.CreateText(parent, name, text, size, color);
        label.Bold = true;
        label.Wrap = false;
        return label;
    }

    static void Icon(Transform parent, string name, int index, float size, Color color, Vector2 at)
    {
        var image = UiFactory.CreateImage(parent, name, color, UiIcons.Get(index));
        // The picture must not take the press: the cross lies on top of the close button, which
        // has to receive it.
        image.RaycastTarget = false;
        image.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(size, size), at);
    }
}
