using Quarry.Engine;
using Quarry.Game.Hunt;
using Quarry.Game.Scenes;

namespace Quarry.Developer.Scripted;

/// <summary>The scripted aids a hunt scene can be built with, for pictures, window tests and benchmarks.</summary>
public sealed record HuntAids
{
    /// <summary>Presses the hunt button as soon as it shows (see <see cref="AutoHunt"/>).</summary>
    public bool AutoHunt { get; init; }

    /// <summary>Stages a bullet-camera shot once the hunt is under way (see <see cref="BulletShotStage"/>).</summary>
    public bool StageBulletShot { get; init; }

    /// <summary>Stages a beast's charge and its fall once the hunt is under way (see <see cref="BeastChargeStage"/>).</summary>
    public bool StageBeast { get; init; }

    /// <summary>Brings up one of the hunt's offers or notices a second into the hunt (see <see cref="PanelPreview"/>).</summary>
    public string? ShowPanel { get; init; }

    /// <summary>Sets the ranger or a poacher of the level in front of the player once the hunt is under way (see <see cref="PeopleStage"/>).</summary>
    public string? StagePeople { get; init; }

    /// <summary>Draws every person's sight guides.</summary>
    public bool SightGuides { get; init; }

    /// <summary>Sets the player down at the water's edge once the hunt is under way (see <see cref="WaterView"/>).</summary>
    public bool ViewWater { get; init; }

    /// <summary>The hunt scenes' options that add these aids.</summary>
    public HuntSceneOptions ToOptions() => new() { Extras = AddTo, SightGuides = SightGuides };

    private void AddTo(GameManager gm, Button? huntButton)
    {
        if (AutoHunt) gm.SceneObject.AddComponent<AutoHunt>().huntButton = huntButton;
        PanelPreview.AddIfAsked(gm, ShowPanel);
        if (StageBulletShot) gm.SceneObject.AddComponent<BulletShotStage>().hunt = gm;
        if (StageBeast) gm.SceneObject.AddComponent<BeastChargeStage>().hunt = gm;
        if (StagePeople is { } kind)
        {
            PeopleStage stage = gm.SceneObject.AddComponent<PeopleStage>();
            stage.hunt = gm;
            stage.kind = kind;
        }
        if (ViewWater) gm.SceneObject.AddComponent<WaterView>().hunt = gm;
    }
}
