using Quarry.Engine;
using Quarry.Game.Catalogue;

namespace Quarry.Game.Menus;

/// <summary>
/// The first start's offer of the easy difficulty, a card beside the main panel's buttons: a newcomer can
/// take Easy or keep Normal with one click, and the card does not come again ("EasyOffered"). It never
/// stands in the way: the menu's buttons work while it is up, and a difficulty already chosen in the
/// settings answers it. It sits on the main panel and looks again each time the panel comes up.
/// </summary>
public sealed class EasyOffer : Behaviour
{
    /// <summary>The card (its two buttons call <see cref="Answer"/>).</summary>
    public SceneObject? card;

    /// <summary>
    /// Whether the offer is still to be made on this store: to a newcomer, so not once a difficulty is chosen, nor
    /// to a player who has already won a level (a second level open), who knows the game as it is.
    /// </summary>
    public static bool Due(SettingsStore store) =>
        store.GetInt(StoreKeys.EasyOffered) != 1 && !store.HasKey(StoreKeys.Difficulty) && !TrophyRecords.AnyLevelWon(store);

    protected override void OnFirstFrame() => Look();

    protected override void OnEnabled() => Look();

    private void Look() => card?.SetActive(Due(Runtime.Store));

    public void Answer(Difficulty d)
    {
        SettingsStore store = Runtime.Store;
        Difficulties.Write(store, d);
        store.SetInt(StoreKeys.EasyOffered, 1);
        card?.SetActive(false);
    }
}
