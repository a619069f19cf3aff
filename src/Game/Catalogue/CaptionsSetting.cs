using Quarry.Engine;

namespace Quarry.Game.Catalogue;

/// <summary>The setting of the captions and direction cues, kept under "Captions": on unless it holds 0.</summary>
public static class CaptionsSetting
{
    public static bool On(SettingsStore store) => store.GetInt(StoreKeys.Captions, 1) != 0;

    public static void Set(SettingsStore store, bool on) => store.SetInt(StoreKeys.Captions, on ? 1 : 0);
}
