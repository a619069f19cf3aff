using System.Globalization;
using System.Numerics;
using Quarry.Engine;
using Quarry.Game.Art;
using Quarry.Game.Language;

namespace Quarry.Game.Online;

/// <summary>The kinds of full-screen ad the house network shows.</summary>
public enum FullScreenFormat { Interstitial, RewardedVideo, RewardedInterstitial }

/// <summary>
/// A full-screen house ad: it covers the window, so the game stands still and silent behind it and the
/// input is its alone. An interstitial can be closed once its close button has come up; a rewarded ad
/// plays a "video" with a visible countdown, and can be skipped after a moment, but only one watched to
/// its end earns the reward. The close button is clicked (press and release on it) or the back key let go.
/// </summary>
public sealed class FullScreenAd : Overlay
{
    public const float InterstitialCloseAfter = 5f;
    public const float VideoSeconds = 15f;
    public const float RewardedInterstitialSeconds = 8f;
    public const float SkipAfter = 3f;

    /// <summary>The string tables' keys of the button's words and of the reward's.</summary>
    public const string CloseLabel = "ads.close", SkipLabel = "ads.skip", EarnedLabel = "ads.earned";

    private static readonly CountedText CloseIn = new("ads.close.in", 60);
    private static readonly CountedText RewardIn = new("ads.reward.in", 60);

    private static readonly Colour Backdrop = MenuPictures.Night;
    private static readonly Colour Frame = MenuStyle.Amber.WithAlpha(0.6f);
    private static readonly Colour ButtonFace = new(0.16f, 0.2f, 0.14f, 0.95f);
    private static readonly Colour Earned = new(0.36f, 0.84f, 0.32f);

    private readonly FullScreenFormat _format;
    private readonly HouseCreative _creative;
    private readonly string _unit;
    private readonly Action? _ended;
    private readonly Action<bool> _closed;
    private OverlayStack? _stack;
    private float _elapsed;
    private bool _hasEnded, _closable, _pressedOnButton;
    private UiRect _button;

    /// <param name="ended">Called once when a rewarded ad has played to its end (the moment the reward is earned).</param>
    /// <param name="closed">Called once when the player closes the ad, with whether it had played to its end.</param>
    public FullScreenAd(FullScreenFormat format, HouseCreative creative, string unit, Action? ended, Action<bool> closed) : base(coversGame: true)
    {
        _format = format;
        _creative = creative;
        _unit = unit;
        _ended = ended;
        _closed = closed;
    }

    public FullScreenFormat Format => _format;
    public HouseCreative Creative => _creative;

    public string FormatName => NameOf(_format);

    /// <summary>A format as the house network's log lines name it.</summary>
    public static string NameOf(FullScreenFormat format) => format switch
    {
        FullScreenFormat.RewardedVideo => "rewarded video",
        FullScreenFormat.RewardedInterstitial => "rewarded interstitial",
        _ => "interstitial",
    };

    private bool Rewarded => _format != FullScreenFormat.Interstitial;

    /// <summary>The seconds a rewarded ad plays before its reward is earned.</summary>
    public float Length => _format == FullScreenFormat.RewardedVideo ? VideoSeconds : RewardedInterstitialSeconds;

    /// <summary>Seconds on the screen so far.</summary>
    public float Elapsed => _elapsed;

    public bool IsClosable => _closable;

    /// <summary>Where the close (or skip) button is, in window pixels, as last laid out.</summary>
    public UiRect CloseButton => _button;

    internal void ShowOn(OverlayStack stack)
    {
        _stack = stack;
        stack.Show(this);
        Log.Info($"House ads: the {FormatName} \"{_creative.Headline(GameStrings.For(Runtime.Current!))}\" of unit \"{_unit}\" is on the screen.");
    }

    protected override void Update(in OverlayFrame frame)
    {
        _elapsed += frame.RealSeconds;
        if (Rewarded && !_hasEnded && _elapsed >= Length)
        {
            _hasEnded = true;
            Log.Info($"House ads: the {FormatName} \"{_creative.Headline(GameStrings.For(Runtime.Current!))}\" played to its end: the reward is earned.");
            _ended?.Invoke();
        }
        Layout(frame.Screen);
        if (!_closable && _elapsed >= (Rewarded ? SkipAfter : InterstitialCloseAfter))
        {
            _closable = true;
            Vector2 middle = _button.Centre;
            Log.Info(string.Create(CultureInfo.InvariantCulture,
                $"House ads: the {FormatName} \"{_creative.Headline(GameStrings.For(Runtime.Current!))}\" can be closed: its button is at {(int)middle.X},{(int)middle.Y} in the window."));
        }
        if (frame.Input is { } input && _closable) FollowInput(input);
    }

    private void FollowInput(Input input)
    {
        bool onButton = _button.Contains(input.MousePosition);
        if (input.WasPressed(MouseButton.Left))
        {
            _pressedOnButton = onButton;
            // a script holds the button down until it reads this, so that its press is never lost between two frames
            Log.Info($"House ads: the {FormatName} \"{_creative.Headline}\" is pressed {(onButton ? "on" : "beside")} its close button.");
        }
        bool clicked = input.WasReleased(MouseButton.Left) && _pressedOnButton && onButton;
        if (input.WasReleased(MouseButton.Left)) _pressedOnButton = false;
        // the ad's one button answers the keys and the gamepad too: the back key, and the key that presses
        bool keyed = input.WasReleased(Key.Escape) || input.WasReleased(GamepadButton.B)
                     || input.WasReleased(Key.Enter) || input.WasReleased(GamepadButton.A);
        if (clicked || keyed) Close();
    }

    private void Close()
    {
        if (_stack == null || !_stack.IsShown(this)) return;
        _stack.Close(this);
        string how = !Rewarded || _hasEnded ? "" : ", before its end: no reward";
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"House ads: the {FormatName} \"{_creative.Headline(GameStrings.For(Runtime.Current!))}\" closed after {_elapsed:F1} s{how}."));
        _closed(_hasEnded);
    }

    // ---- the picture -------------------------------------------------------------------------------

    private void Layout(Vector2 screen)
    {
        ClearShapes();
        float u = BannerGeometry.CanvasScale(screen);
        float w = screen.X, h = screen.Y;
        Box(new UiRect(0f, 0f, w, h), Backdrop);

        // the creative, as large as fits above its words
        float pictureHeight = MathF.Min(h * 0.58f, w * 0.86f * AdPictures.Height / AdPictures.Width);
        float pictureWidth = pictureHeight * AdPictures.Width / AdPictures.Height;
        var picture = new UiRect((w - pictureWidth) * 0.5f, h * 0.1f, pictureWidth, pictureHeight);
        float edge = 6f * u;
        Box(new UiRect(picture.X - edge, picture.Y - edge, picture.Width + 2f * edge, picture.Height + 2f * edge), Frame);
        Picture(picture, _creative.Picture, Colour.White);
        Strings strings = GameStrings.For(Runtime.Current!);
        Label(new UiRect(0f, picture.Bottom + 24f * u, w, 96f * u), _creative.Headline(strings), 80f * u, MenuStyle.Amber);
        Label(new UiRect(0f, picture.Bottom + 120f * u, w, 56f * u), _creative.Line(strings), 44f * u, MenuStyle.Bone);

        // the corner marks: what this is, and the way out
        var badge = new UiRect(28f * u, 28f * u, 150f * u, 64f * u);
        Box(badge, MenuStyle.Amber);
        Label(badge, strings.Get("ads.badge"), 44f * u, Backdrop);
        Label(new UiRect(badge.Right + 20f * u, badge.Y, 700f * u, badge.Height), strings.Get("ads.studio"), 36f * u, MenuStyle.Muted, HorizontalAlign.Left);
        _button = new UiRect(w - 28f * u - 300f * u, 28f * u, 300f * u, 80f * u);
        string button = _closable ? strings.Get(Rewarded && !_hasEnded ? SkipLabel : CloseLabel) : CloseIn.For(strings, SecondsLeft(InterstitialCloseAfter));
        if (Rewarded && !_closable) button = "";
        if (button.Length > 0)
        {
            Box(_button, _closable ? ButtonFace : ButtonFace.WithAlpha(0.5f));
            Label(_button, button, 44f * u, _closable ? MenuStyle.Bone : MenuStyle.Muted);
        }

        if (!Rewarded) return;
        // the video's progress and what it earns
        float trackWidth = w * 0.6f;
        var track = new UiRect((w - trackWidth) * 0.5f, h - 70f * u, trackWidth, 20f * u);
        Box(track, MenuStyle.Track);
        Box(new UiRect(track.X, track.Y, trackWidth * MathF.Min(1f, _elapsed / Length), track.Height), MenuStyle.Amber);
        string words = _hasEnded ? strings.Get(EarnedLabel) : RewardIn.For(strings, SecondsLeft(Length));
        Label(new UiRect(0f, track.Y - 70f * u, w, 60f * u), words, 46f * u, _hasEnded ? Earned : MenuStyle.Bone);
    }

    private int SecondsLeft(float length) => Math.Clamp((int)MathF.Ceiling(length - _elapsed), 0, CloseIn.Highest);
}
