using System.Globalization;
using Quarry.Engine;
using Quarry.Game.Art;
using Quarry.Game.Language;
using Quarry.Game.Platform;

namespace Quarry.Game.Online;

/// <summary>
/// A house banner view: made on the screen list at once, drawn over the interface at its kind's size and
/// position as soon as a load has brought it an ad, unless it is hidden. It takes no input: the game
/// under it goes on, and the layouts keep their controls out of its way. Its load is answered on a worker
/// thread; everything else happens on the frame thread.
/// </summary>
public sealed class HouseBannerView : Overlay, IAdmobBannerView
{
    private static readonly Colour Face = new(0.07f, 0.08f, 0.06f, 0.97f);
    private static readonly Colour Edge = MenuStyle.Amber.WithAlpha(0.7f);

    /// <summary>How wide, in reference units, a strip's picture and words may spread: on a wide banner they stay together.</summary>
    private const float MaxStripContent = 900f;

    private readonly string _unit;
    private readonly HouseAdSlot _slot;
    private volatile bool _destroyed;
    private bool _hidden;
    private bool _onScreen;
    private AdmobBannerPosition _shownAt;

    public HouseBannerView(HouseAdNetwork network, string unit, AdmobBannerSize size, AdmobBannerPosition position) : base(coversGame: false)
    {
        _unit = unit;
        _slot = new HouseAdSlot(network);
        Size = size;
        Position = position;
    }

    public AdmobBannerSize Size { get; }
    public AdmobBannerPosition Position { get; private set; }

    /// <summary>Whether the banner was drawn in the last frame.</summary>
    public bool IsOnScreen => _onScreen;

    /// <summary>The ad it shows once loaded; null before.</summary>
    public HouseCreative? Creative => _slot.Creative;

    public event Action? Loaded;
    public event Action<string>? FailedToLoad;

    public void Load()
    {
        if (_destroyed) return;
        _slot.Load(() => !_destroyed, () => Loaded?.Invoke(), error => FailedToLoad?.Invoke(error));
    }

    public void Show() => _hidden = false;

    public void Hide() => _hidden = true;

    public void Destroy()
    {
        _destroyed = true;
        Runtime.Current?.Overlays.Close(this);
        if (_onScreen) Log.Info($"House ads: the {KindName} banner of unit \"{_unit}\" is destroyed.");
        _onScreen = false;
    }

    public void SetPosition(AdmobBannerPosition position) => Position = position;

    private string KindName => Size switch
    {
        AdmobBannerSize.AnchoredAdaptive => "adaptive",
        AdmobBannerSize.MediumRectangle => "medium rectangle",
        _ => "standard",
    };

    protected override void Update(in OverlayFrame frame)
    {
        ClearShapes();
        HouseCreative? creative = _slot.Creative;
        bool visible = creative != null && !_hidden && !_destroyed;
        UiRect area = BannerGeometry.OnScreen(Size, Position, frame.Screen);
        if (visible != _onScreen || (visible && Position != _shownAt))
        {
            _onScreen = visible;
            _shownAt = Position;
            Log.Info(visible
                ? string.Create(CultureInfo.InvariantCulture,
                    $"House ads: the {KindName} banner \"{creative!.Headline(GameStrings.For(Runtime.Current!))}\" is on the screen at the {Position} ({(int)area.Width} × {(int)area.Height} px at {(int)area.X},{(int)area.Y}).")
                : $"House ads: the {KindName} banner of unit \"{_unit}\" is off the screen.");
        }
        if (visible) Paint(creative!, area, BannerGeometry.CanvasScale(frame.Screen));
    }

    private void Paint(HouseCreative creative, UiRect area, float u)
    {
        float edge = MathF.Max(1f, 3f * u);
        Box(area, Edge);
        var face = new UiRect(area.X + edge, area.Y + edge, area.Width - 2f * edge, area.Height - 2f * edge);
        Box(face, Face);
        float pad = 8f * u;
        Strings strings = GameStrings.For(Runtime.Current!);
        if (Size == AdmobBannerSize.MediumRectangle)
        {
            // a picture on top, the words under it
            float pw = face.Width - 2f * pad, ph = pw * AdPictures.Height / AdPictures.Width;
            Picture(new UiRect(face.X + pad, face.Y + pad, pw, ph), creative.Picture, Colour.White);
            float y = face.Y + pad + ph;
            Label(new UiRect(face.X, y + 10f * u, face.Width, 60f * u), creative.Headline(strings), 40f * u, MenuStyle.Amber);
            Label(new UiRect(face.X, y + 70f * u, face.Width, 40f * u), creative.Line(strings), 24f * u, MenuStyle.Bone);
            Badge(face, u);
            return;
        }
        // a strip: the picture at the left, the words beside it, kept together in the middle of a wide banner
        float height = face.Height - 2f * pad;
        float width = height * AdPictures.Width / AdPictures.Height;
        float content = MathF.Min(face.Width - 2f * pad, MaxStripContent * u);
        float left = face.X + (face.Width - content) * 0.5f;
        Picture(new UiRect(left, face.Y + pad, width, height), creative.Picture, Colour.White);
        float textLeft = left + pad + width;
        var words = new UiRect(textLeft, face.Y, left + content - textLeft, face.Height);
        bool roomy = face.Height > 70f * u;
        Label(words with { Height = face.Height * (roomy ? 0.55f : 0.6f) }, creative.Headline(strings), (roomy ? 40f : 30f) * u, MenuStyle.Amber, HorizontalAlign.Left);
        Label(words with { Y = face.Y + face.Height * 0.5f, Height = face.Height * 0.45f }, creative.Line(strings), (roomy ? 26f : 20f) * u, MenuStyle.Bone, HorizontalAlign.Left);
        Badge(face, u);
    }

    private void Badge(UiRect face, float u)
    {
        var badge = new UiRect(face.Right - 46f * u, face.Y, 46f * u, 26f * u);
        Box(badge, MenuStyle.Amber);
        Label(badge, GameStrings.For(Runtime.Current!).Get("ads.badge"), 20f * u, MenuPictures.Night);
    }
}
