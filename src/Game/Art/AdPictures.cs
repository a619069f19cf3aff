using System.Collections.Concurrent;
using System.Numerics;
using Quarry.Engine;
using Quarry.Game.Catalogue;

namespace Quarry.Game.Art;

/// <summary>
/// The pictures of the game's own ads, painted like the splash: a species at dusk in its hunting grounds,
/// a weapon under a lamp, and the two hunting grounds with their herds. Painted once each, on whatever
/// thread first asks (the ad network paints a creative while it "downloads" it).
/// </summary>
public static class AdPictures
{
    public const int Width = 640, Height = 360;

    private static readonly ConcurrentDictionary<int, Lazy<Texture>> Species = new();
    private static readonly ConcurrentDictionary<int, Lazy<Texture>> Weapons = new();
    private static readonly ConcurrentDictionary<string, Lazy<Texture>> Grounds = new();

    private static readonly Colour Night = MenuPictures.Night;

    /// <summary>The species of catalogue place <paramref name="speciesIndex"/>, large, against the sky of its hunting ground.</summary>
    public static Texture OfSpecies(int speciesIndex) =>
        Species.GetOrAdd(speciesIndex, static i => new Lazy<Texture>(() => PaintSpecies(i), LazyThreadSafetyMode.ExecutionAndPublication)).Value;

    /// <summary>Weapon number <paramref name="weaponNumber"/> from the side, lit, over a target.</summary>
    public static Texture OfWeapon(int weaponNumber) =>
        Weapons.GetOrAdd(weaponNumber, static n => new Lazy<Texture>(() => PaintWeapon(n), LazyThreadSafetyMode.ExecutionAndPublication)).Value;

    /// <summary>The hunting ground <paramref name="scene"/> ("Jungle" or "Desert") with a herd of its species.</summary>
    public static Texture OfGround(string scene) =>
        Grounds.GetOrAdd(scene, static s => new Lazy<Texture>(() => PaintGround(s), LazyThreadSafetyMode.ExecutionAndPublication)).Value;

    // ---- painting ----------------------------------------------------------------------------------

    private static bool IsJungle(string scene) => scene == SceneNames.Jungle;

    private static void Sky(Raster r, bool jungle)
    {
        if (jungle)
            r.VerticalGradient(
            [
                (0f, new Colour(0.08f, 0.12f, 0.24f)),
                (0.45f, new Colour(0.2f, 0.36f, 0.42f)),
                (0.72f, new Colour(0.86f, 0.56f, 0.34f)),
                (1f, new Colour(0.96f, 0.7f, 0.42f)),
            ]);
        else
            r.VerticalGradient(
            [
                (0f, new Colour(0.3f, 0.12f, 0.22f)),
                (0.4f, new Colour(0.78f, 0.34f, 0.24f)),
                (0.7f, new Colour(1f, 0.66f, 0.3f)),
                (1f, new Colour(1f, 0.84f, 0.5f)),
            ]);
    }

    /// <summary>The far hills and the near ground of a hunting ground, with its plants; the ground's colour is returned for figures on it.</summary>
    private static Colour Land(Raster r, bool jungle, float sunX)
    {
        var sun = new Vector2(sunX, Height * 0.62f);
        r.Glow(sun, 260f, new Colour(1f, 0.78f, 0.46f, 0.5f));
        r.Circle(sun, 40f, new Colour(1f, 0.94f, 0.74f));
        var far = jungle ? new Colour(0.3f, 0.22f, 0.3f) : new Colour(0.66f, 0.34f, 0.3f);
        r.Polygon(MenuPictures.Hills(Width, Height, Height * 0.7f, 14f, 0.016f, 0.6f), far);
        var near = jungle ? new Colour(0.13f, 0.08f, 0.13f) : new Colour(0.32f, 0.14f, 0.16f);
        if (jungle)
        {
            for (int i = 0; i < 7; i++)
                MenuPictures.Palm(r, new Vector2(20f + i * 100f + (i % 2) * 24f, Height * 0.86f), 80f + (i * 37 % 50), (i % 2 == 0 ? 1f : -1f) * 0.2f, near);
        }
        else
        {
            for (int i = 0; i < 4; i++) Cactus(r, new Vector2(60f + i * 170f + (i % 2) * 40f, Height * 0.88f), 46f + (i * 23 % 30), near);
        }
        r.Polygon(MenuPictures.Hills(Width, Height, Height * 0.88f, 7f, 0.03f, 1.7f), Night);
        return near;
    }

    private static void Cactus(Raster r, Vector2 foot, float height, Colour c)
    {
        float w = height * 0.16f;
        r.RoundedRect(foot.X - w * 0.5f, foot.Y - height, w, height, w * 0.5f, c);
        r.RoundedRect(foot.X - w * 2f, foot.Y - height * 0.7f, w * 0.8f, height * 0.35f, w * 0.4f, c);
        r.RoundedRect(foot.X - w * 2f, foot.Y - height * 0.42f, w * 2f, w * 0.7f, w * 0.35f, c);
        r.RoundedRect(foot.X + w * 1.2f, foot.Y - height * 0.8f, w * 0.8f, height * 0.4f, w * 0.4f, c);
        r.RoundedRect(foot.X, foot.Y - height * 0.48f, w * 2f, w * 0.7f, w * 0.35f, c);
    }

    private static Texture PaintSpecies(int index)
    {
        var r = new Raster(Width, Height);
        bool jungle = IsJungle(GameCatalogue.Species[index].HuntScene);
        Sky(r, jungle);
        Land(r, jungle, 180f);
        MenuPictures.Flyer(r, new Vector2(120f, 70f), 20f, new Colour(0.2f, 0.1f, 0.2f));
        MenuPictures.Flyer(r, new Vector2(170f, 100f), 14f, new Colour(0.2f, 0.1f, 0.2f));
        MenuPictures.Silhouette(r, index, new Vector2(400f, Height - 14f), fitWidth: 420f, fitHeight: 250f, Night, facingRight: false);
        return r.ToPicture($"Ad picture {GameCatalogue.Species[index].Text}");
    }

    private static Texture PaintWeapon(int number)
    {
        var r = new Raster(Width, Height);
        r.VerticalGradient(
        [
            (0f, new Colour(0.05f, 0.06f, 0.05f)),
            (0.6f, new Colour(0.14f, 0.16f, 0.11f)),
            (1f, new Colour(0.08f, 0.07f, 0.06f)),
        ]);
        var middle = new Vector2(Width * 0.5f, Height * 0.5f);
        r.Glow(middle, 300f, new Colour(0.98f, 0.7f, 0.2f, 0.35f));
        // a target behind the weapon: rings of amber and dark
        for (int i = 4; i >= 1; i--)
            r.Circle(middle, i * 36f, i % 2 == 0 ? new Colour(0.98f, 0.7f, 0.2f, 0.28f) : new Colour(0.05f, 0.06f, 0.05f, 0.5f));
        WeaponFigure.DrawSide(r, number, middle, 540f, 220f, MenuStyle.Bone);
        return r.ToPicture($"Ad picture weapon {number}");
    }

    private static Texture PaintGround(string scene)
    {
        var r = new Raster(Width, Height);
        bool jungle = IsJungle(scene);
        Sky(r, jungle);
        Colour near = Land(r, jungle, 460f);
        int x = 0;
        for (int i = 0; i < GameCatalogue.Species.Count; i++)
        {
            if (IsJungle(GameCatalogue.Species[i].HuntScene) != jungle) continue;
            MenuPictures.Silhouette(r, i, new Vector2(100f + x * 145f, Height * 0.84f + (x % 2) * 10f), fitWidth: 150f, fitHeight: 100f + (x % 2) * 30f, near, facingRight: x % 2 == 0);
            x++;
        }
        return r.ToPicture($"Ad picture {scene}");
    }
}
