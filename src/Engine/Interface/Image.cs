namespace Quarry.Engine;

/// <summary>How much of an image is shown.</summary>
public enum FillMode
{
    /// <summary>All of it.</summary>
    Whole,
    /// <summary>A part of its width, from the left (or the right, see <see cref="Image.FillFromEnd"/>): bars.</summary>
    Horizontal,
    /// <summary>A slice of a full turn around the centre, starting straight up and going clockwise (or anticlockwise): timers, cooldowns.</summary>
    Radial,
}

/// <summary>A rectangle of colour, or a picture tinted with the colour; all of it or a filled part.</summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    /// <summary>The picture stretched over the rectangle; none for a plain coloured rectangle.</summary>
    public Texture? Picture { get; set; }

    public FillMode Fill { get; set; } = FillMode.Whole;

    /// <summary>How much is filled, 0 to 1.</summary>
    public float FillAmount { get => _fillAmount; set => _fillAmount = Maths.Clamp01(value); }

    /// <summary>Horizontal: fill from the right edge. Radial: go anticlockwise.</summary>
    public bool FillFromEnd { get; set; }

    /// <summary>Radial: where the slice starts, in degrees clockwise from straight up.</summary>
    public float FillStartAngle { get; set; }
}
