using Quarry.Engine;
using Quarry.Game.Kit;

namespace Quarry.Game.Play;

/// <summary>What the creatures and the bullet camera ask of the running hunt, without knowing its controller.</summary>
public interface IHunt
{
    /// <summary>The level being played, or null when the hunt has no such level.</summary>
    Levels? LevelPlayed { get; }

    /// <summary>The kill target of this hunt.</summary>
    int TotalAnimal { get; }

    /// <summary>The hunt's HUD is down (the cut-scene, a panel, the hunt over): the people leave the player alone.</summary>
    bool HudHidden { get; }

    /// <summary>The hunt's player.</summary>
    PlayerCharacter? Player { get; }

    /// <summary>The hunt screen's shot message, which the creatures write and show.</summary>
    Text? ShotText { get; }

    /// <summary>A creature's bite of <paramref name="damage"/>: it lands (and says so) only while the hunt shows the player alive.</summary>
    bool Bite(float damage);

    /// <summary>The player kit's camera configuration (whose weapon camera the bullet camera turns off).</summary>
    CameraSettings? CameraSettings { get; }

    /// <summary>The main camera's layer mask while the bullet camera fills the screen.</summary>
    int BulletCameraMask { get; }

    /// <summary>The bullet camera's shot has struck: the player's own view comes back <paramref name="delay"/> seconds later.</summary>
    void EndBulletCamera(int delay, bool showHud);
}
