using Quarry.Engine;

namespace Quarry.Game.Art;

/// <summary>
/// Makes art that takes long to make and touches no scene object — pictures painted pixel by pixel,
/// meshes, a walkable surface — on a worker thread, while the frames go on: a scene's builder starts it,
/// then yields its frames until it is done, so no frame waits for all of it at once. The art's own lazy
/// values make sure each piece is made once, whichever thread asks first.
/// </summary>
public static class PaintAhead
{
    /// <summary>Starts <paramref name="make"/> on a worker; what it throws is logged, and the frame thread meets it again when it asks for the art itself.</summary>
    public static Task Start(string what, Action make) => Task.Run(() =>
    {
        try { make(); }
        catch (Exception e) { Log.Error($"Making {what} ahead failed: {e}"); }
    });

    /// <summary>Starts <paramref name="make"/> on a worker and hands back its result.</summary>
    public static Task<T> Start<T>(Func<T> make) => Task.Run(make);

    /// <summary>The hunt's screen pictures: the HUD's icons, the offers' pictures, the crosshair and the scope, the aids' arcs, pointer, markers and marks.</summary>
    public static Task HuntPictures() => Start("the hunt's pictures", () =>
    {
        // the aids' first: sixteen bite arcs and the rest are the most pixels, and the HUD's building meets them first
        _ = HuntAidPictures.BiteArc(0f);
        _ = HuntAidPictures.CompassPointer;
        _ = HuntAidPictures.HitMarker;
        _ = HuntAidPictures.HeadHitMarker;
        _ = HuntAidPictures.Blood;
        _ = HuntAidPictures.ThreeToedPrint;
        _ = HuntAidPictures.RoundPrint;
        _ = Art.HuntPictures.Clock;
        _ = Art.HuntPictures.Heart;
        _ = Art.HuntPictures.Ring;
        _ = Art.HuntPictures.Disc;
        _ = Art.HuntPictures.Target;
        _ = Art.HuntPictures.Cartridge;
        _ = Art.HuntPictures.PauseSign;
        _ = Art.HuntPictures.Stopwatch;
        _ = OfferPictures.Star;
        _ = OfferPictures.PlaySign;
        _ = HudPictures.Crosshair;
        _ = HudPictures.Scope;
        _ = HudPictures.HitMarker;
    });

    /// <summary>The splash's pictures: the first frame of the game shows them.</summary>
    public static Task SplashPictures() => Start("the splash's pictures", () =>
    {
        _ = MenuPictures.Splash;
        _ = MenuPictures.Shade;
    });

    /// <summary>
    /// The looks of a hunt's creatures — the rigs' meshes, the clips, the state machines, the voices — for the
    /// templates its build makes later: <paramref name="species"/>'s dinosaurs and every other animal.
    /// </summary>
    public static Task CreatureLooks(IReadOnlyList<string> species, float runSpeed) => Start("the creatures' looks", () =>
    {
        foreach (string text in species)
            if (DinosaurLooks.For(text) is { } look) Prepare(look, runSpeed);
        for (int kind = 0; kind < AnimalLooks.Kinds.Count; kind++) Prepare(AnimalLooks.For(kind), runSpeed);
    });

    private static void Prepare(CreatureLook look, float runSpeed)
    {
        _ = look.Bounds;
        _ = look.Controller;
        _ = look.Sounds;
        _ = look.ClipsFor(runSpeed);
    }
}
