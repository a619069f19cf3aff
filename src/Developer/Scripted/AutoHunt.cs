using Quarry.Engine;

namespace Quarry.Developer.Scripted;

/// <summary>
/// For scripted runs (screenshots, window tests): presses the hunt button as soon as the cut-scene shows it,
/// as a player would, then leaves the hunt alone.
/// </summary>
public sealed class AutoHunt : Behaviour
{
    public Button? huntButton;

    protected override void OnUpdate()
    {
        if (huntButton == null || !huntButton.IsActiveAndEnabled) return;
        huntButton.Click();
        Enabled = false;
    }
}
