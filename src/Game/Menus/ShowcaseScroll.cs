using Quarry.Engine;

namespace Quarry.Game.Menus;

/// <summary>The showcase scroller's glide, shared by the species and weapon panels: out to the far end, then back to the start.</summary>
public static class ShowcaseScroll
{
    public static void Step(Scrollbar scroller, ref bool toRight, ref bool toLeft, float deltaTime)
    {
        if (toRight)
        {
            scroller.Value = Maths.Lerp(scroller.Value, 1f, deltaTime * 3f);
            if (scroller.Value >= 0.99f)
            {
                toRight = false;
                toLeft = true;
            }
        }
        if (toLeft)
        {
            scroller.Value = Maths.Lerp(scroller.Value, 0f, deltaTime * 4f);
            if (scroller.Value <= 0.05f)
            {
                toLeft = false;
                scroller.Value = 0f; // at rest at the very start, not a little past it with the first tip cut off
            }
        }
    }
}
