using System.Collections;
using Quarry.Engine;
using Quarry.Game.Catalogue;
using Quarry.Game.Services;

namespace Quarry.Game.Hunt;

/// <summary>Of the hunt controller's work, the ways out of the hunt: the restart, the next level, the menu behind the loading screen, and the store page of the rate request.</summary>
internal sealed class HuntTravel(GameManager hunt) : HuntPart(hunt)
{
    /// <summary>Plays the level again, in this scene.</summary>
    public void Restart()
    {
        Hunt.Panels.GamePanelSelect(HuntPanels.Loading);
        ClickSound();
        Hunt.Progress.LogLevelEvent("_Level_Restart_");
        StartRoutine(LoadingScene(Runtime.Scenes.ActiveSceneName));
    }

    /// <summary>The complete panel's next button: the next level here, or the menu's level selection after the last one.</summary>
    public void Next()
    {
        Hunt.Panels.GamePanelSelect(HuntPanels.Loading);
        ClickSound();
        bool toMenu = HuntServices.Current.nextToMenu;
        if (!toMenu && MenuChoice.Levelno < Hunt.levels.Length)
        {
            MenuChoice.Levelno += 1;
            StartRoutine(LoadingScene(Runtime.Scenes.ActiveSceneName));
            return;
        }
        MenuChoice.Next = true;
        StartRoutine(LoadingScene(SceneNames.Menu));
    }

    /// <summary>Back to the menu's main panel.</summary>
    public void Menu()
    {
        MenuChoice.Next = false;
        Hunt.Panels.GamePanelSelect(HuntPanels.Loading);
        ClickSound();
        StartRoutine(LoadingScene(SceneNames.Menu));
    }

    /// <summary>Loads <paramref name="SceneName"/> behind the loading screen once its bar is nine-tenths full.</summary>
    public IEnumerator LoadingScene(string SceneName)
    {
        // without a bar there is nothing to wait for
        if (Hunt.loadingBar != null) yield return Wait.Until(() => Hunt.loadingBar.FillAmount >= 0.9f);
        Log.Info("Scene Loading");
        SceneLoad? load = Runtime.Scenes.LoadInBackground(SceneName);
        if (load == null) yield break;
        load.AllowActivation = false;
        while (true)
        {
            if (load.IsDone)
            {
                Log.Info("Scene Loaded");
                yield break;
            }
            if (load.Progress >= 0.85f) load.AllowActivation = true;
            yield return null;
        }
    }

    internal void ClickSound() => Hunt.Audio?.PlayOnce(Hunt.ButtonPress);

    /// <summary>
    /// The rate request's rate button: opens the game's store page. The game counts as rated only once the
    /// page has opened, so a request that came to nothing is made again later; a copy of the game with no
    /// store page says so.
    /// </summary>
    public void Rate()
    {
        ClickSound();
        Uri? page = GameLinks.Choose(Hunt.StorePageLink, HuntServices.Current.storePageLink);
        if (page == null)
        {
            Hunt.Panels.ShowNotice(Hunt.noStorePage);
            return;
        }
        if (Hunt.openAddress(page.AbsoluteUri)) Runtime.Store.SetInt(StoreKeys.RateDone, 1);
    }

    /// <summary>Opens a cross-promotion link; only http and https addresses are opened, anything else is refused with a log line.</summary>
    public void OpenCrossPromotion(string link) => Hunt.openAddress(link);
}
