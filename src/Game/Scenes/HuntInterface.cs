/*
 * Builds the hunt scene's screen interface in a single pass and hands back an object holding the
 * parts other code has to reach. Build creates one canvas, then the panels beneath it from the HUD
 * up to the loading screen, and small helpers place and style the cards, labels, icons and
 * buttons. Creation order matters, since a later sibling lies over an earlier one. The panels
 * start switched off and no button gets a handler here, so showing panels, writing figures and
 * answering presses is left to the code that receives the object.
 */
using System.Numerics;
using Quarry.Engine;
using Quarry.Game.Art;
using Quarry.Game.Catalogue;
using Quarry.Game.Hunt;
using Quarry.Game.Kit;

namespace Quarry.Game.Scenes;

/// <summary>
/// The hunt scene's interface on one screen canvas (laid out on the 1920 × 1080 reference): the HUD with
/// score, kill counter, clock, ammunition, health, the shot message, the safe-zone notice, the pause button and
/// the look pad; the cut-scene's letterbox with the typed objective and the hunt button; the revive offer with
/// its clock, heart, caption, buttons and countdown; the two end panels, the watch-ads offer for a day without
/// ads, the rate request, the notice panel, the message that a level cannot be played, and the loading screen. Texts are outlined so they read over any
/// part of the picture.
/// </summary>
public sealed class HuntInterface
{
    // the palette
    public static readonly Colour Card = new(0.04f, 0.06f, 0.05f, 0.58f);
    /// <summary>
    /// Gold marks headings and things to notice, while Pale is for plain figures and lines.
    /// HuntAidsInterface borrows both for its compass and hints, so a change here recolours those
    /// too.
    /// </summary>
    public static readonly Colour Gold = new(1f, 0.84f, 0.32f);
    public static readonly Colour Pale = new(0.93f, 0.95f, 0.9f);
    /// <summary>
    /// The face of the button that leads on: hunt, resume, next, rate, or restart when there is no
    /// next button. The button beside it keeps the builder's own colour, so the two read as first
    /// and second choice.
    /// </summary>
    public static readonly Colour Accent = new(0.86f, 0.42f, 0.12f);
    /// <summary>
    /// Used twice: ShowOnly paints the health bar's fill with it, and the success notice wears it
    /// as its title colour.
    /// </summary>
    public static readonly Colour Health = new(0.36f, 0.84f, 0.32f);
    public static readonly Colour Letterbox = new(0.02f, 0.03f, 0.02f, 0.86f);
    /// <summary>
    /// Shared by the two buttons that offer an ad, on the revive card and on the watch-ads card, so
    /// the same act looks the same in both places.
    /// </summary>
    public static readonly Colour WatchColour = new(0.2f, 0.55f, 0.25f, 0.95f);
    /// <summary>
    /// Alpha is 1 because an offer card can lie over another card. Any transparency here would let
    /// that card's lines show through.
    /// </summary>
    public static readonly Colour OfferFace = new(0.05f, 0.07f, 0.06f, 1f);
    public static readonly Colour OfferFrame = new(1f, 0.84f, 0.32f, 0.55f);

    /// <summary>The string tables' keys of the hunt button's label, the safe zone's notice and the hint under the pause button.</summary>
    public const string HuntLabel = "hunt.button", SafeZoneNotice = "hunt.safe.zone", PauseHint = "hunt.pause.hint";

    /// <summary>
    /// Build fills these properties through their private init setters. The null! initialisers only
    /// quiet the compiler, so an instance created without Build would hold null in spite of the
    /// non-nullable types.
    /// </summary>
    public SceneObject GamePanel { get; private init; } = null!;
    public Text Score { get; private init; } = null!;
    public Text Kills { get; private init; } = null!;
    public Text Clock { get; private init; } = null!;
    public Text Ammo { get; private init; } = null!;
    public Slider HealthBar { get; private init; } = null!;
    public Text ShotMessage { get; private init; } = null!;
    public Text SafeNotice { get; private init; } = null!;
    /// <summary>
    /// A component rather than a plain widget: it holds its own arc and word, which SpottedWarning
    /// wires up.
    /// </summary>
    public SpottedIndicator Spotted { get; private init; } = null!;
    public Button PauseButton { get; private init; } = null!;
    public SceneObject LookPad { get; private init; } = null!;

    /// <summary>The compass, the hit marker, the captions and the bite's arc, and the first hunt's hints.</summary>
    public HuntAidsInterface Aids { get; private init; } = null!;

    /// <summary>
    /// The cut-scene's panel is a sibling of the HUD, not its child, so either can be switched
    /// without the other.
    /// </summary>
    public SceneObject CutScenePanel { get; private init; } = null!;
    public Text Objective { get; private init; } = null!;
    public Button HuntButton { get; private init; } = null!;

    public SceneObject RevivePanel { get; private init; } = null!;
    /// <summary>
    /// The clock and the heart occupy the same middle of the ring, so one must be hidden when the
    /// other is shown. Build starts with the clock on and the heart off.
    /// </summary>
    public Image ReviveClock { get; private init; } = null!;
    public Image ReviveHeart { get; private init; } = null!;
    public Image ReviveRing { get; private init; } = null!;
    public Text ReviveCaption { get; private init; } = null!;
    public Text ReviveSeconds { get; private init; } = null!;
    public Button WatchButton { get; private init; } = null!;
    public Button DeclineButton { get; private init; } = null!;

    /// <summary>
    /// Both end panels share one type. Next is null on GameOver, which is built without that
    /// button, and set on Complete, so code handling either card must test it.
    /// </summary>
    public EndCard GameOver { get; private init; } = null!;
    public EndCard Complete { get; private init; } = null!;
    /// <summary>
    /// Shortcuts to the objects that are switched on and off, read from the end cards so that there
    /// is no second reference to keep in step.
    /// </summary>
    public SceneObject GameOverPanel => GameOver.Panel;
    public SceneObject CompletePanel => Complete.Panel;

    /// <summary>
    /// Pausing and waiting have separate panels: this one carries buttons, while the wait panel has
    /// a label and no way out of its own. Whatever shows the wait panel must also take it away.
    /// </summary>
    public SceneObject PausePanel { get; private init; } = null!;
    public SceneObject WaitPanel { get; private init; } = null!;
    public Button ResumeButton { get; private init; } = null!;
    public Button PauseRestartButton { get; private init; } = null!;
    public Button PauseMenuButton { get; private init; } = null!;
    public SceneObject LoadingPanel { get; private init; } = null!;
    /// <summary>
    /// A horizontally filled image, so progress is written to its FillAmount as a share from 0 to 1
    /// and its size is left alone.
    /// </summary>
    public Image LoadingBar { get; private init; } = null!;

    public SceneObject ReviewPanel { get; private init; } = null!;
    public Button RateButton { get; private init; } = null!;
    public Button RateLaterButton { get; private init; } = null!;

    public SceneObject RemoveAdsPanel { get; private init; } = null!;
    /// <summary>
    /// Holds the count text that HuntOffers.WatchAdsCount formats. Build writes the count for 0,
    /// and later values should come from the same method to keep the form.
    /// </summary>
    public Text AdsWatched { get; private init; } = null!;
    public Button RemoveAdsWatchButton { get; private init; } = null!;
    public Button RemoveAdsCloseButton { get; private init; } = null!;

    /// <summary>
    /// The four notices below are children of this panel's card and lie on the same spot. To show
    /// one, switch on both the panel and that notice, and keep the other three off.
    /// </summary>
    public SceneObject InfoPanel { get; private init; } = null!;
    public SceneObject NoInternet { get; private init; } = null!;
    public SceneObject NoAdAvailable { get; private init; } = null!;
    public SceneObject Success24Hours { get; private init; } = null!;
    public SceneObject NoStorePage { get; private init; } = null!;
    public Button InfoCloseButton { get; private init; } = null!;

    public SceneObject UnplayableLevelPanel { get; private init; } = null!;
    /// <summary>
    /// Built without a string-table key, so it stays blank until the hunt writes the reason into
    /// it.
    /// </summary>
    public Text UnplayableLevelLine { get; private init; } = null!;
    public Button UnplayableLevelMenuButton { get; private init; } = null!;

    /// <summary>
    /// Builds the interface; <paramref name="title"/> heads the cut-scene.
    /// </summary>
    public static HuntInterface Build(string title)
    {
        // Everything below hangs from this one canvas, directly or through a panel, so its root
        // decides the layering of the whole interface.
        Canvas canvas = InterfaceBuilder.ScreenCanvas("Hunt Interface");
        SceneObject root = canvas.SceneObject;

        // ---- the HUD ----
        SceneObject hud = InterfaceBuilder.Panel(root, HuntPanels.Game).SceneObject;
        // Switched off while its children are still being added. The children keep their own
        // active state, so those left on appear together once the HUD is shown.
        hud.SetActive(false);

        // the look pad lies under everything else of the HUD and draws nothing; it catches a free pointer
        SceneObject lookPad = InterfaceBuilder.Image(hud, "Look Pad", Colour.Clear).SceneObject;
        // Off separately from the HUD: showing the HUD does not bring the look pad with it, and it
        // has to be switched on by itself.
        lookPad.SetActive(false);

        // the top row keeps to the middle: the top-left corner is where the medium-rectangle ad comes up
        // over the pause and end panels, the top-right corner the hunt's banner (see BannerGeometry)
        SceneObject scoreCard = CardAt(hud, "Score Card", new Vector2(0.5f, 0f), new Vector2(1f, 0f), new Vector2(-180f, 30f), new Vector2(320f, 128f));
        // Fixed wording is built with empty content and a string-table key, while the figure below
        // starts as a literal because the hunt overwrites it. Giving the figure a key would tie it
        // to a table text instead.
        Label(scoreCard, "Score Label", "", 30f, Gold, new Vector2(24f, 12f), new Vector2(290f, 40f), HorizontalAlign.Left).Keyed("hunt.score");
        Text score = Label(scoreCard, "Score", "0", 62f, Pale, new Vector2(24f, 48f), new Vector2(290f, 70f), HorizontalAlign.Left);

        // On the 1920-wide reference the top cards run from 460 to 780, 795 to 1125 and 1140 to
        // 1430, leaving 15 units between neighbours. They end at y 158, and the compass begins at
        // 172, so a taller card would run into it.
        SceneObject clockCard = CardAt(hud, "Clock Card", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 30f), new Vector2(330f, 128f));
        Icon(clockCard, "Clock Icon", HuntPictures.Stopwatch, Pale, new Vector2(26f, 30f), 68f);
        // The box is much wider than the icon beside it because wrapping is off: a clock text
        // wider than 214 units would run past the card's edge rather than break.
        Text clock = Label(clockCard, "Clock", "00:00", 76f, Pale, new Vector2(102f, 20f), new Vector2(214f, 90f), HorizontalAlign.Left);

        SceneObject killCard = CardAt(hud, "Kill Card", new Vector2(0.5f, 0f), new Vector2(0f, 0f), new Vector2(180f, 30f), new Vector2(290f, 128f));
        Icon(killCard, "Kill Icon", HuntPictures.Target, Gold, new Vector2(24f, 30f), 68f);
        Label(killCard, "Kill Label", "", 30f, Gold, new Vector2(104f, 12f), new Vector2(170f, 40f), HorizontalAlign.Left).Keyed("hunt.kills");
        // Starts in the "killed / wanted" form so that the card looks complete before the hunt
        // writes the level's own numbers.
        Text kills = Label(killCard, "Kills", "0 / 0", 62f, Pale, new Vector2(104f, 44f), new Vector2(170f, 74f), HorizontalAlign.Left);

        // Built directly rather than with CardAt, because CardAt turns pointer catching off and
        // this disc has to take the press.
        Image pauseBack = InterfaceBuilder.Image(hud, "Pause Button", Card, HuntPictures.Disc);
        pauseBack.Rect.Place(new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-36f, 100f), new Vector2(116f, 116f));
        // Set by hand since CardAt is not used here. It keeps the floating bars of the world from
        // crossing the pause sign, as on the other cards.
        pauseBack.CoversWorldPanels = true;
        Button pause = pauseBack.SceneObject.AddComponent<Button>();
        // The button is added to an object that already has its picture, so it must be told which
        // image is its face.
        pause.Target = pauseBack;
        // A 60-unit sign at 28 sits in the middle of the 116-unit disc (28 + 60 + 28). Icon makes
        // it ignore the pointer, so a press on the sign falls through to the disc.
        Icon(pauseBack.SceneObject, "Pause Sign", HuntPictures.PauseSign, Pale, new Vector2(28f, 28f), 60f);
        // the mouse looks around: the key that frees the pointer (held) gives it back to reach the button. The
        // hint is read at a glance from the corner of the eye: large, and growing leftwards from the screen's edge
        // with a longer key name
        Text pauseKey = Label(pauseBack.SceneObject, "Pause Key", "", 38f, Pale, new Vector2(116f - 560f, 122f), new Vector2(560f, 48f), HorizontalAlign.Right);
        // The hint's box reaches 444 units to the left of the disc. If it caught the pointer, that
        // strip of the screen would swallow presses meant for what lies beneath.
        pauseKey.CatchesPointer = false;
        // The label's words come from this component, which is given the format's key, the action
        // whose key is to be named, and the text to write to. That is why the label itself gets no
        // key.
        KeyHintText pauseKeyHint = pauseKey.SceneObject.AddComponent<KeyHintText>();
        pauseKeyHint.format = PauseHint;
        pauseKeyHint.action = KitActions.FreePointer;
        pauseKeyHint.text = pauseKey;

        SceneObject healthCard = CardAt(hud, "Health Card", new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(36f, -36f), new Vector2(640f, 100f));
        Icon(healthCard, "Health Icon", HuntPictures.Heart, Colour.White, new Vector2(22f, 14f), 72f);
        // The bar runs from 0 to 100 and starts full, so health is written to it as points out of
        // 100, not as a share.
        Slider health = InterfaceBuilder.Slider(healthCard, "Health", 0f, 100f, 100f);
        health.Rect.Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(116f, 0f), new Vector2(490f, 44f));
        // The player must not be able to drag the bar. A control that takes no input is drawn with
        // its disabled tint, so that tint is set to white to keep the bar's own colours.
        health.Interactable = false;
        health.DisabledTint = Colour.White;
        // Has to come after the slider is built, since it searches the slider's children by name.
        ShowOnly(health);

        SceneObject ammoCard = CardAt(hud, "Ammo Card", new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-36f, -36f), new Vector2(280f, 120f));
        Icon(ammoCard, "Ammo Icon", HuntPictures.Cartridge, Colour.White, new Vector2(22f, 18f), 84f);
        Text ammo = Label(ammoCard, "Ammo", "0", 76f, Pale, new Vector2(110f, 14f), new Vector2(150f, 92f), HorizontalAlign.Right);

        // the shot message is shown by its object, the safe-zone notice by its text
        Text shot = InterfaceBuilder.Text(hud, "Shot Message", "", 64f, HorizontalAlign.Centre, VerticalAlign.Middle);
        // The pivot is the text's middle, so at y 330 with a height of 200 it covers 230 to 430.
        // That takes in the hint card's 270 to 328, which is why the hints give way to this
        // message.
        shot.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0.5f), new Vector2(0f, 330f), new Vector2(1500f, 200f));
        Outline(shot, 4f);
        // The whole object is switched off here, while the safe-zone notice below has its Text
        // disabled instead. Code that shows either must use the matching switch: setting Enabled
        // on this one would leave it hidden.
        shot.SceneObject.SetActive(false);

        Text safe = InterfaceBuilder.Text(hud, "Safe Zone Notice", "", 54f, HorizontalAlign.Centre, VerticalAlign.Middle).Keyed(SafeZoneNotice);
        safe.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -190f), new Vector2(900f, 80f));
        safe.Colour = new Colour(0.55f, 1f, 0.55f);
        Outline(safe, 4f);
        safe.Enabled = false;
        // Built after the cards and notices, so the aids lie over them where they meet. The aids'
        // behaviours are not attached here: Bind does that and needs a camera.
        HuntAidsInterface aids = HuntAidsInterface.Build(hud);

        SpottedIndicator spotted = SpottedWarning(hud);

        // ---- the cut-scene's letterbox ----
        SceneObject cut = InterfaceBuilder.Panel(root, "Cut Scene Panel").SceneObject;
        // Both the cut-scene and the HUD start off, so nothing of the interface is seen until the
        // hunt picks one.
        cut.SetActive(false);
        Image top = InterfaceBuilder.Image(cut, "Top Bar", Letterbox);
        // The width of 0 is made good on the next line: moving the right anchor to the far edge
        // stretches the bar across the screen, and the size then adds nothing to that span. The
        // bottom bar works the same way.
        top.Rect.Place(new Vector2(0f, 0f), Vector2.Zero, Vector2.Zero, new Vector2(0f, 130f));
        top.Rect.AnchorMax = new Vector2(1f, 0f);
        // The title is put in as finished text, not as a string-table key, so the caller must pass
        // it already worded for the player.
        Label(top.SceneObject, "Title", title, 56f, Gold, new Vector2(60f, 30f), new Vector2(1700f, 76f), HorizontalAlign.Left);
        Image bottom = InterfaceBuilder.Image(cut, "Bottom Bar", Letterbox);
        bottom.Rect.Place(new Vector2(0f, 1f), new Vector2(0f, 1f), Vector2.Zero, new Vector2(0f, 210f));
        bottom.Rect.AnchorMax = new Vector2(1f, 1f);
        Text objective = InterfaceBuilder.Text(bottom.SceneObject, "Objective", "", 66f, HorizontalAlign.Left, VerticalAlign.Middle);
        // The 520 units kept free on the right hold the hunt button: 380 wide and 80 from the edge
        // makes 460, which leaves 60 between it and the typed objective.
        objective.Rect.Stretch(80f, 0f, 520f, 0f);
        objective.Colour = Gold;
        Outline(objective, 3f);
        Button hunt = InterfaceBuilder.Button(bottom.SceneObject, "Hunt Button", "", 58f).Keyed(HuntLabel);
        hunt.FocusFirst = true;
        hunt.Rect.Place(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-80f, 0f), new Vector2(380f, 124f));
        ((Image)hunt.Target!).Colour = Accent;
        // Hidden apart from its panel, so the letterbox can be up while the objective is still
        // being typed and the button can follow later.
        hunt.SceneObject.SetActive(false);

        // ---- the revive offer ----
        SceneObject revive = InterfaceBuilder.Image(root, "Revive Panel", new Colour(0f, 0f, 0f, 0.5f)).SceneObject;
        // This panel's full-screen image dims the hunt behind it, and switching this one object
        // takes the dimming and the card away together.
        revive.SetActive(false);
        Image card = InterfaceBuilder.Image(revive, "Card", new Colour(0.05f, 0.07f, 0.06f, 0.92f));
        card.Rect.Place(new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(900f, 660f));
        // The caption starts with the extra-time key to match the clock picture, which is the one
        // left visible. An offer that shows the heart needs its own caption as well.
        Text caption = Label(card.SceneObject, "Caption", "", 60f, Gold, new Vector2(40f, 34f), new Vector2(820f, 80f), HorizontalAlign.Centre).Keyed(HuntHud.ExtraTimeCaption);
        // A faint full ring under the gold one, with the same place and size, so the part of the
        // countdown already gone stays visible as a track. Move or resize the two together.
        Image ringTrack = InterfaceBuilder.Image(card.SceneObject, "Ring Track", new Colour(1f, 1f, 1f, 0.16f), HuntPictures.Ring);
        ringTrack.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 130f), new Vector2(300f, 300f));
        Image ring = InterfaceBuilder.Image(card.SceneObject, "Countdown", Gold, HuntPictures.Ring);
        ring.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 130f), new Vector2(300f, 300f));
        // Radial fill lets the countdown shrink round the circle through FillAmount, with no
        // change of picture or size.
        ring.Fill = FillMode.Radial;
        ring.CatchesPointer = false;
        Image reviveClock = InterfaceBuilder.Image(card.SceneObject, "Clock", Colour.White, HuntPictures.Clock);
        // Ring, clock and heart share the middle at y 280: 130 + 300/2, 170 + 220/2 and 180 +
        // 200/2. A change of size needs a matching change of y to keep them centred.
        reviveClock.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 170f), new Vector2(220f, 220f));
        Image reviveHeart = InterfaceBuilder.Image(card.SceneObject, "Heart", Colour.White, HuntPictures.Heart);
        reviveHeart.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 180f), new Vector2(200f, 200f));
        reviveHeart.SceneObject.SetActive(false);
        // The 10 is what shows until the countdown first writes here; it does not set how long the
        // offer lasts.
        Text seconds = Label(card.SceneObject, "Seconds", "10", 48f, Pale, new Vector2(350f, 436f), new Vector2(200f, 60f), HorizontalAlign.Centre);
        Button watch = InterfaceBuilder.Button(card.SceneObject, "Watch Button", "", 46f).Keyed("hunt.watch.ad");
        watch.FocusFirst = true;
        // The two buttons hang from the card's middle by opposite edges: this one by its right
        // edge 20 units to the left, the other by its left edge 20 to the right. The 40-unit gap
        // therefore holds whatever their widths.
        watch.Rect.Place(new Vector2(0.5f, 1f), new Vector2(1f, 1f), new Vector2(-20f, -40f), new Vector2(360f, 110f));
        ((Image)watch.Target!).Colour = WatchColour;
        Button decline = InterfaceBuilder.Button(card.SceneObject, "Decline Button", "", 46f).Keyed("hunt.no.thanks");
        decline.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0f, 1f), new Vector2(20f, -40f), new Vector2(360f, 110f));

        // ---- the end panels and the loading screen ----
        EndCard gameOver = EndPanel(root, HuntPanels.GameOver, "hunt.game.over", new Colour(1f, 0.42f, 0.35f), withNext: false);
        EndCard complete = EndPanel(root, HuntPanels.Complete, "hunt.complete", Gold, withNext: true);

        // the watch-ads offer comes instead of the complete panel, the rate request over it
        SceneObject removeAds = InterfaceBuilder.Image(root, "Remove Ads Panel", new Colour(0f, 0f, 0f, 0.55f)).SceneObject;
        removeAds.SetActive(false);
        // The size given is that of the card's face, and the positions below are measured from the
        // face's top left corner, not from the frame's.
        SceneObject adsCard = OfferCard(removeAds, new Vector2(1000f, 640f));
        Label(adsCard, "Title", "", 72f, Gold, new Vector2(40f, 40f), new Vector2(920f, 100f), HorizontalAlign.Centre).Keyed("hunt.remove.ads.title");
        Paragraph(adsCard, "Line", "hunt.remove.ads.line", new Vector2(100f, 160f), new Vector2(800f, 130f));
        Icon(adsCard, "Video Icon", OfferPictures.PlaySign, Gold, new Vector2(330f, 310f), 110f);
        Text watched = Label(adsCard, "Count", HuntOffers.WatchAdsCount(0), 80f, Pale, new Vector2(470f, 312f), new Vector2(260f, 106f), HorizontalAlign.Left);
        // CardButton places a button by the middle of its top edge, so x 680 with a width of 340
        // covers 510 to 850. The close button at 320 covers 150 to 490, leaving 20 between them.
        Button adsWatch = CardButton(adsCard, "Watch Button", "hunt.watch.ad", Vector2.Zero, new Vector2(680f, 470f), new Vector2(340f, 110f), WatchColour);
        adsWatch.FocusFirst = true;
        Button adsClose = CardButton(adsCard, "Close Button", "hunt.no.thanks", Vector2.Zero, new Vector2(320f, 470f), new Vector2(340f, 110f), null);

        SceneObject review = InterfaceBuilder.Image(root, HuntPanels.Review, new Colour(0f, 0f, 0f, 0.45f)).SceneObject;
        review.SetActive(false);
        SceneObject rateCard = OfferCard(review, new Vector2(900f, 600f));
        Label(rateCard, "Title", "", 68f, Gold, new Vector2(40f, 40f), new Vector2(820f, 96f), HorizontalAlign.Centre).Keyed("hunt.rate.title");
        // Five 90-unit stars set 106 apart run from 195 to 709, close to the middle of the
        // 900-unit card. They are pictures only: Icon makes them ignore the pointer, so the rating
        // is not chosen here.
        for (int i = 0; i < 5; i++)
            Icon(rateCard, "Star " + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), OfferPictures.Star, Gold, new Vector2(195f + i * 106f, 150f), 90f);
        Paragraph(rateCard, "Line", "hunt.rate.line", new Vector2(80f, 260f), new Vector2(740f, 140f));
        Button rate = CardButton(rateCard, "Rate Button", "hunt.rate.now", Vector2.Zero, new Vector2(630f, 430f), new Vector2(320f, 110f), Accent);
        rate.FocusFirst = true;
        Button later = CardButton(rateCard, "Later Button", "hunt.rate.later", Vector2.Zero, new Vector2(270f, 430f), new Vector2(320f, 110f), null);

        // the overlay that covers the moment around a full-screen ad before an end panel
        SceneObject waitPanel = InterfaceBuilder.Image(root, "Wait Panel", new Colour(0f, 0f, 0f, 0.7f)).SceneObject;
        waitPanel.SetActive(false);
        // The box is centred on the 1920 × 1080 reference: 560 + 800/2 is 960, and 495 + 90/2 is
        // 540.
        Label(waitPanel, "Wait Label", "", 60f, Pale, new Vector2(560f, 495f), new Vector2(800f, 90f), HorizontalAlign.Centre).Keyed("hunt.please.wait");

        // the pause panel lies over the HUD, which stays up under it
        SceneObject pausePanel = InterfaceBuilder.Image(root, HuntPanels.Pause, new Colour(0f, 0f, 0f, 0.55f)).SceneObject;
        // Created after the HUD, the end panels and the offers, so it would cover any of them that
        // were up at the same time.
        pausePanel.SetActive(false);
        Image pauseCard = InterfaceBuilder.Image(pausePanel, "Card", new Colour(0.05f, 0.07f, 0.06f, 0.92f));
        pauseCard.Rect.Place(new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(700f, 620f));
        Label(pauseCard.SceneObject, "Title", "", 84f, Gold, new Vector2(40f, 40f), new Vector2(620f, 110f), HorizontalAlign.Centre).Keyed("hunt.paused");
        // Anchored to the card's top middle, so x 0 is the centre line. The three buttons start at
        // 190, 320 and 450 and are 110 high, which leaves 20 between rows.
        Button resume = CardButton(pauseCard.SceneObject, "Resume Button", "hunt.resume", new Vector2(0.5f, 0f), new Vector2(0f, 190f), new Vector2(460f, 110f), Accent);
        resume.FocusFirst = true;
        Button pauseRestart = CardButton(pauseCard.SceneObject, "Restart Button", "hunt.restart", new Vector2(0.5f, 0f), new Vector2(0f, 320f), new Vector2(460f, 110f), null);
        Button pauseMenu = CardButton(pauseCard.SceneObject, "Menu Button", "hunt.menu", new Vector2(0.5f, 0f), new Vector2(0f, 450f), new Vector2(460f, 110f), null);

        // the notice panel lies over every offer: it answers their buttons
        SceneObject info = InterfaceBuilder.Image(root, "InfoPanel", new Colour(0f, 0f, 0f, 0.6f)).SceneObject;
        info.SetActive(false);
        SceneObject infoCard = OfferCard(info, new Vector2(860f, 480f));
        // The four notices overlap exactly and each starts off. They share the one close button
        // below, which belongs to the card and so stays whichever notice is up.
        SceneObject noInternet = Notice(infoCard, "No Internet", "hunt.no.internet.title", "hunt.no.internet.line", new Colour(1f, 0.42f, 0.35f));
        SceneObject noAd = Notice(infoCard, "No Ad Available", "hunt.no.ad.title", "hunt.no.ad.line", Gold);
        SceneObject success = Notice(infoCard, "Success 24 Hours", "hunt.success.title", "hunt.success.line", Health);
        SceneObject noStorePage = Notice(infoCard, "No Store Page", "hunt.no.store.title", "hunt.no.store.line", Gold);
        Button infoClose = CardButton(infoCard, "Close Button", "hunt.ok", Vector2.Zero, new Vector2(430f, 330f), new Vector2(300f, 110f), Accent);
        infoClose.FocusFirst = true;

        // over the cut-scene when the level chosen cannot be played: what went wrong and the way back
        SceneObject unplayable = InterfaceBuilder.Image(root, "Unplayable Level Panel", new Colour(0f, 0f, 0f, 0.55f)).SceneObject;
        unplayable.SetActive(false);
        SceneObject unplayableCard = OfferCard(unplayable, new Vector2(960f, 500f));
        Label(unplayableCard, "Title", "", 68f, new Colour(1f, 0.42f, 0.35f), new Vector2(40f, 40f), new Vector2(880f, 96f), HorizontalAlign.Centre).Keyed("hunt.unplayable.title");
        // The empty key leaves this line free for the hunt to write the reason, where the other
        // paragraphs take their words from the string tables.
        Text unplayableLine = Paragraph(unplayableCard, "Line", "", new Vector2(80f, 150f), new Vector2(800f, 150f));
        Button unplayableMenu = CardButton(unplayableCard, "Menu Button", "hunt.menu", Vector2.Zero, new Vector2(480f, 340f), new Vector2(320f, 110f), Accent);
        unplayableMenu.FocusFirst = true;

        // Created last so that it covers every other panel, and opaque so that nothing shows
        // through while the next scene loads.
        SceneObject loading = InterfaceBuilder.Image(root, HuntPanels.Loading, new Colour(0.03f, 0.04f, 0.03f, 1f)).SceneObject;
        loading.SetActive(false);
        Label(loading, "Loading Label", "", 60f, Pale, new Vector2(560f, 440f), new Vector2(800f, 90f), HorizontalAlign.Centre).Keyed("hunt.loading");
        Image track = InterfaceBuilder.Image(loading, "Bar Track", InterfaceBuilder.TrackColour);
        // Track and bar have the same place and size, and the bar is created second so that its
        // filled part covers the track. Keep the two rectangles equal, or the fill will not line
        // up.
        track.Rect.Place(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0f, 80f), new Vector2(900f, 36f));
        Image bar = InterfaceBuilder.Image(loading, "Bar", Gold);
        bar.Rect.Place(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0f, 80f), new Vector2(900f, 36f));
        bar.Fill = FillMode.Horizontal;
        // Starts empty, so that the panel does not flash a full bar before the first progress is
        // written.
        bar.FillAmount = 0f;

        // A widget that is built but left out of this list would compile without complaint and
        // stay null, because of the null! initialisers. Add new properties here as well as above.
        return new HuntInterface
        {
            GamePanel = hud, Score = score, Kills = kills, Clock = clock, Ammo = ammo, HealthBar = health, ShotMessage = shot,
            SafeNotice = safe, Spotted = spotted, PauseButton = pause, LookPad = lookPad, Aids = aids,
            CutScenePanel = cut, Objective = objective, HuntButton = hunt,
            RevivePanel = revive, ReviveClock = reviveClock, ReviveHeart = reviveHeart, ReviveRing = ring, ReviveCaption = caption,
            ReviveSeconds = seconds, WatchButton = watch, DeclineButton = decline,
            GameOver = gameOver, Complete = complete, LoadingPanel = loading, LoadingBar = bar,
            PausePanel = pausePanel, WaitPanel = waitPanel, ResumeButton = resume, PauseRestartButton = pauseRestart, PauseMenuButton = pauseMenu,
            ReviewPanel = review, RateButton = rate, RateLaterButton = later,
            RemoveAdsPanel = removeAds, AdsWatched = watched, RemoveAdsWatchButton = adsWatch, RemoveAdsCloseButton = adsClose,
            InfoPanel = info, NoInternet = noInternet, NoAdAvailable = noAd, Success24Hours = success, NoStorePage = noStorePage, InfoCloseButton = infoClose,
            UnplayableLevelPanel = unplayable, UnplayableLevelLine = unplayableLine, UnplayableLevelMenuButton = unplayableMenu,
        };
    }

    /// <summary>The warning that a poacher is after the player: an arc round the crosshair towards him, and the word under it.</summary>
    private static SpottedIndicator SpottedWarning(SceneObject hud)
    {
        // The group stays active while its arc and word are disabled one by one at the end.
        // Switching the group off instead would take the indicator component down with them.
        SceneObject group = InterfaceBuilder.Panel(hud, "Spotted").SceneObject;
        Image arc = InterfaceBuilder.Image(group, "Spotted Arc", new Colour(1f, 0.2f, 0.12f, 0.9f), HuntPictures.Ring);
        arc.Rect.Place(new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(300f, 300f));
        arc.Fill = FillMode.Radial;
        // Turns the arc's width in degrees into a share of the circle: 90 degrees, for instance,
        // would give 0.25. Taking it from the indicator's own constant keeps the drawn width and
        // its reckoning in step.
        arc.FillAmount = SpottedIndicator.ArcDegrees / 360f;
        arc.CatchesPointer = false;
        Text word = InterfaceBuilder.Text(group, "Spotted Word", "", 46f, HorizontalAlign.Centre, VerticalAlign.Middle).Keyed(SpottedIndicator.Word);
        word.Rect.Place(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0f, 200f), new Vector2(600f, 70f));
        word.Colour = new Colour(1f, 0.32f, 0.2f);
        word.CatchesPointer = false;
        Outline(word, 4f);
        var indicator = group.AddComponent<SpottedIndicator>();
        // The component cannot find its parts by itself, so both must be handed over before it is
        // used.
        indicator.arc = arc;
        indicator.label = word;
        arc.Enabled = false;
        word.Enabled = false;
        return indicator;
    }

    /// <summary>
    /// A HUD card for show: a tinted image that lets the pointer through. Anchor is a point of the
    /// parent and pivot the point of the card laid on it, with y running downwards, so cards at the
    /// bottom take a negative y.
    /// </summary>
    private static SceneObject CardAt(SceneObject parent, string name, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        Image card = InterfaceBuilder.Image(parent, name, Card);
        card.Rect.Place(anchor, pivot, position, size);
        card.CatchesPointer = false;
        // the world shows through the card, but a dinosaur's floating bar would run across its numbers
        card.CoversWorldPanels = true;
        return card.SceneObject;
    }

    /// <summary>
    /// Anchor and pivot are both the top left corner, so "at" is the offset from the parent's
    /// corner and "box" the room for the text. Wrapping is off: text too long for its box runs over
    /// the edge, which matters when a translation is longer.
    /// </summary>
    private static Text Label(SceneObject parent, string name, string content, float size, Colour colour, Vector2 at, Vector2 box, HorizontalAlign align)
    {
        Text t = InterfaceBuilder.Text(parent, name, content, size, align, VerticalAlign.Middle);
        t.Rect.Place(Vector2.Zero, Vector2.Zero, at, box);
        t.Colour = colour;
        t.Wrap = false;
        Outline(t, 3f);
        return t;
    }

    /// <summary>
    /// One outline for all the texts built here, with the distance as the only choice: larger over
    /// the open world, smaller for small type on a card.
    /// </summary>
    private static void Outline(Text t, float distance)
    {
        t.Effect = TextEffect.Outline;
        t.EffectColour = new Colour(0f, 0f, 0f, 0.9f);
        t.EffectDistance = distance;
    }

    /// <summary>
    /// Square, and placed by its top left corner like Label. It gives the pointer up so that a
    /// picture laid on a button does not block it.
    /// </summary>
    private static Image Icon(SceneObject parent, string name, Texture picture, Colour colour, Vector2 at, float size)
    {
        Image icon = InterfaceBuilder.Image(parent, name, colour, picture);
        icon.Rect.Place(Vector2.Zero, Vector2.Zero, at, new Vector2(size));
        icon.CatchesPointer = false;
        return icon;
    }

    /// <summary>The health bar only shows: it takes no pointer and wears the HUD's green.</summary>
    private static void ShowOnly(Slider slider)
    {
        // Inactive children are included so that a part already hidden is still stripped of its
        // pointer.
        foreach (Image image in slider.SceneObject.GetComponentsInChildren<Image>(includeInactive: true))
        {
            image.CatchesPointer = false;
            // The parts are known by the names the slider builder gives them. If those names
            // changed, the bar would quietly lose its green and show its handle again, with no
            // error.
            if (image.SceneObject.Name == "Fill") image.Colour = Health;
            if (image.SceneObject.Name == "Handle") image.SceneObject.SetActive(false);
        }
    }

    /// <summary>A button of a card, labelled with the text of <paramref name="labelKey"/>.</summary>
    private static Button CardButton(SceneObject parent, string name, string labelKey, Vector2 anchor, Vector2 position, Vector2 size, Colour? colour)
    {
        // The label is built empty and keyed straight away; Keyed returns the button itself, so
        // the call can be chained.
        Button b = InterfaceBuilder.Button(parent, name, "", 46f).Keyed(labelKey);
        // Placed by the middle of its top edge: x is the button's centre and y its top, unlike
        // Label and Icon, which take the top left corner.
        b.Rect.Place(anchor, new Vector2(0.5f, 0f), position, size);
        // Null keeps the builder's own face colour, which is how the second choice on a card is
        // marked.
        if (colour is { } c) ((Image)b.Target!).Colour = c;
        return b;
    }

    /// <summary>
    /// The card in the middle of an offer or notice panel: solid and framed, since it lies over another card
    /// (the complete panel's, the revive offer's) whose lines must not show through.
    /// </summary>
    private static SceneObject OfferCard(SceneObject panel, Vector2 size)
    {
        Image frame = InterfaceBuilder.Image(panel, "Frame", OfferFrame);
        // The frame is 8 units larger than the card in both directions and shares its centre, so a
        // border 4 units wide shows on all sides.
        frame.Rect.Place(new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, size + new Vector2(8f));
        Image card = InterfaceBuilder.Image(frame.SceneObject, "Card", OfferFace);
        card.Rect.Place(new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, size);
        return card.SceneObject;
    }

    /// <summary>A few wrapped, centred lines of plain text: the text of <paramref name="key"/>, or what the hunt writes there when the key is "".</summary>
    private static Text Paragraph(SceneObject parent, string name, string key, Vector2 at, Vector2 box)
    {
        Text t = InterfaceBuilder.Text(parent, name, "", 42f, HorizontalAlign.Centre, VerticalAlign.Middle);
        // The key is left unset, not set to "", so that a line the hunt writes itself is not bound
        // to a table entry.
        if (key.Length > 0) t.Key = key;
        t.Rect.Place(Vector2.Zero, Vector2.Zero, at, box);
        t.Colour = Pale;
        t.Wrap = true;
        Outline(t, 2f);
        return t;
    }

    /// <summary>One notice of the notice panel: a title and a line (the texts of the keys given), shown alone (the panel switches them).</summary>
    private static SceneObject Notice(SceneObject card, string name, string titleKey, string lineKey, Colour colour)
    {
        SceneObject notice = InterfaceBuilder.Panel(card, name).SceneObject;
        notice.SetActive(false);
        Label(notice, "Title", "", 68f, colour, new Vector2(40f, 40f), new Vector2(780f, 96f), HorizontalAlign.Centre).Keyed(titleKey);
        Paragraph(notice, "Line", lineKey, new Vector2(80f, 150f), new Vector2(700f, 150f));
        return notice;
    }

    /// <summary>An end panel: its title, its three result lines, its buttons, and the breakdown beside them (labels and figures).</summary>
    public sealed record EndCard(SceneObject Panel, Text HeadShots, Text BodyShots, Text Score, Button Restart, Button? Next, Button Menu,
        SceneObject Breakdown, Text BreakdownLabels, Text BreakdownFigures);

    /// <summary>An end card's width: its own lines and buttons on the left 1000 units, the breakdown beside them.</summary>
    public const float EndCardWidth = 1640f;

    /// <summary>
    /// Builds either end card. The two differ in title, colour and button rows; the result lines
    /// and the breakdown lie in the same places, so the hunt can fill both in the same way.
    /// </summary>
    private static EndCard EndPanel(SceneObject root, string name, string titleKey, Colour colour, bool withNext)
    {
        SceneObject panel = InterfaceBuilder.Image(root, name, new Colour(0f, 0f, 0f, 0.55f)).SceneObject;
        panel.SetActive(false);
        Image card = InterfaceBuilder.Image(panel, "Card", new Colour(0.05f, 0.07f, 0.06f, 0.92f));
        card.Rect.Place(new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(EndCardWidth, 700f));
        SceneObject c = card.SceneObject;
        // The title is centred over the full width, 1560 units of it, and so heads both the
        // results and the breakdown.
        Label(c, "Title", "", 84f, colour, new Vector2(40f, 40f), new Vector2(EndCardWidth - 80f, 110f), HorizontalAlign.Centre).Keyed(titleKey);
        (SceneObject breakdown, Text labels, Text figures) = Breakdown(c);
        // The three result lines are 70 high and start 80 apart, ending at y 420. They are left
        // empty and without keys, since the hunt writes wording and number together.
        Text head = Label(c, "Head Shots", "", 48f, Pale, new Vector2(120f, 190f), new Vector2(760f, 70f), HorizontalAlign.Left);
        Text body = Label(c, "Body Shots", "", 48f, Pale, new Vector2(120f, 270f), new Vector2(760f, 70f), HorizontalAlign.Left);
        Text score = Label(c, "Score", "", 48f, Gold, new Vector2(120f, 350f), new Vector2(760f, 70f), HorizontalAlign.Left);
        // The top of the single button row on the card without a next button. The other layout
        // starts higher, at 460, to leave room for its second row.
        float y = 500f;
        Button restart, menu;
        Button? next = null;
        if (withNext)
        {
            // the menu button sits on its own row: the hunt hides it when the next button leads on
            restart = CardButton(c, "Restart Button", "hunt.restart", Vector2.Zero, new Vector2(320f, 460f), new Vector2(320f, 110f), null);
            next = CardButton(c, "Next Button", "hunt.next", Vector2.Zero, new Vector2(680f, 460f), new Vector2(320f, 110f), Accent);
            next.FocusFirst = true;
            // Centred at 500, between restart at 320 and next at 680. It runs from 590 to 674 on a
            // card 700 high, so there is no room for a further row.
            menu = CardButton(c, "Menu Button", "hunt.menu", Vector2.Zero, new Vector2(500f, 590f), new Vector2(280f, 84f), null);
        }
        else
        {
            restart = CardButton(c, "Restart Button", "hunt.restart", Vector2.Zero, new Vector2(320f, y), new Vector2(320f, 110f), Accent);
            restart.FocusFirst = true;
            menu = CardButton(c, "Menu Button", "hunt.menu", Vector2.Zero, new Vector2(680f, y), new Vector2(320f, 110f), null);
        }
        return new EndCard(panel, head, body, score, restart, next, menu, breakdown, labels, figures);
    }

    /// <summary>The breakdown's column on the right of an end card: a rule, its heading, and its labels and figures.</summary>
    private static (SceneObject column, Text labels, Text figures) Breakdown(SceneObject card)
    {
        PanelRect area = InterfaceBuilder.Panel(card, "Breakdown");
        // Starts at x 1000 and is 600 wide (1640 - 1040), which leaves 40 to the card's right
        // edge. A wider EndCardWidth widens this area, but the boxes inside have fixed sizes and
        // would need changing too.
        area.Place(Vector2.Zero, Vector2.Zero, new Vector2(1000f, 170f), new Vector2(EndCardWidth - 1040f, 500f));
        SceneObject column = area.SceneObject;
        Image rule = InterfaceBuilder.Image(column, "Rule", new Colour(1f, 1f, 1f, 0.18f));
        // The negative x puts the rule 30 units left of the column, in the gap between the results
        // and the breakdown.
        rule.Rect.Place(Vector2.Zero, Vector2.Zero, new Vector2(-30f, 10f), new Vector2(3f, 480f));
        rule.CatchesPointer = false;
        Label(column, "Heading", "", 34f, Gold, new Vector2(0f, 0f), new Vector2(600f, 46f), HorizontalAlign.Left).Keyed(ScoreBreakdown.HeadingKey);
        // Labels and figures are two separate texts whose lines must pair up by row. Both
        // therefore use the same type size, top and alignment from above, and the writer must put
        // the same number of lines in each.
        Text labels = InterfaceBuilder.Text(column, "Labels", "", 26f, HorizontalAlign.Left, VerticalAlign.Top);
        labels.Rect.Place(Vector2.Zero, Vector2.Zero, new Vector2(0f, 58f), new Vector2(470f, 440f));
        labels.Colour = Pale;
        // A wrapped label would push the labels below it down a row and set them against the wrong
        // figures.
        labels.Wrap = false;
        Outline(labels, 2f);
        Text figures = InterfaceBuilder.Text(column, "Figures", "", 26f, HorizontalAlign.Right, VerticalAlign.Top);
        // The boxes overlap by 30 units, from 440 to 470, which gives long labels more room.
        // Labels run from the left and figures from the right, so they meet only if both are long.
        figures.Rect.Place(Vector2.Zero, Vector2.Zero, new Vector2(440f, 58f), new Vector2(160f, 440f));
        figures.Colour = Pale;
        figures.Wrap = false;
        Outline(figures, 2f);
        return (column, labels, figures);
    }
}
