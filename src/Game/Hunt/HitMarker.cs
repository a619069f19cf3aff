using Quarry.Engine;
using Quarry.Game.Art;
using Quarry.Game.Play;

namespace Quarry.Game.Hunt;

/// <summary>
/// The hit marker at the crosshair: four ticks for every strike on a living creature, so a hit that does not
/// kill is felt too; bolder, red and a little longer for a hit on the head.
/// </summary>
public sealed class HitMarker : Behaviour
{
    /// <summary>Seconds the marker shows for a body hit and for a head hit.</summary>
    public const float BodySeconds = 0.3f, HeadSeconds = 0.45f;

    public static readonly Colour BodyColour = new(1f, 1f, 1f, 0.95f);
    public static readonly Colour HeadColour = new(1f, 0.18f, 0.12f, 1f);

    public Image? marker;

    private Action<CreatureHit>? _onHit;
    private float _shownAt = float.NegativeInfinity, _seconds;

    /// <summary>Whether the last hit shown was on the head.</summary>
    public bool ShowsHead { get; private set; }

    protected override void OnCreate()
    {
        _onHit = Struck;
        Runtime.GetSystem<HuntEvents>().CreatureStruck += _onHit;
        marker?.SceneObject.SetActive(false);
    }

    protected override void OnDestroyed()
    {
        if (_onHit != null) Runtime.GetSystem<HuntEvents>().CreatureStruck -= _onHit;
    }

    private void Struck(CreatureHit hit)
    {
        if (marker == null) return;
        ShowsHead = hit.Head;
        _shownAt = Clock.RealTime;
        _seconds = hit.Head ? HeadSeconds : BodySeconds;
        marker.Picture = hit.Head ? HuntAidPictures.HeadHitMarker : HuntAidPictures.HitMarker;
        marker.Colour = hit.Head ? HeadColour : BodyColour;
        marker.SceneObject.SetActive(true);
    }

    protected override void OnUpdate()
    {
        if (marker == null || !marker.SceneObject.ActiveSelf) return;
        // in real time: the bullet camera's slow motion does not hold the marker on the screen
        float age = Clock.RealTime - _shownAt;
        if (age >= _seconds)
        {
            marker.SceneObject.SetActive(false);
            return;
        }
        Colour c = ShowsHead ? HeadColour : BodyColour;
        marker.Colour = c.WithAlpha(c.A * (1f - age / _seconds * 0.6f));
    }
}
