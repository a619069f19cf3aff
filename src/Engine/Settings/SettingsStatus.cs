namespace Quarry.Engine;

/// <summary>What opening the settings store had to do because its file was damaged: the player should hear of anything but <see cref="None"/>.</summary>
public enum SettingsRecovery
{
    /// <summary>The file was read as it was saved (or there was none yet).</summary>
    None,
    /// <summary>The file was damaged; every value came back, from the backup or from the good part of the file.</summary>
    Restored,
    /// <summary>The file was damaged; some values could not be read anywhere and are back at their defaults.</summary>
    PartlyReset,
    /// <summary>The file and its backup were unusable: play starts from defaults.</summary>
    Reset,
}

/// <summary>Why the values may not reach the disk this session.</summary>
public enum SaveProblem
{
    None,
    /// <summary>Another copy of the game saves into the same folder; this store keeps its values in memory only.</summary>
    FolderInUse,
    /// <summary>The last save failed (a folder that may not be written, a full disk, something in the file's place); later saves try again.</summary>
    CannotWrite,
}
