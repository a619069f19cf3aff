using Quarry.Engine;
using Quarry.Game.Catalogue;

namespace Quarry.Game.Menus;

/// <summary>
/// The settings sliders: music volume, overall sound volume and look sensitivity, and the master volume
/// over them. It sits on the object with the music's sound source, restores the values when it is created,
/// writes the sliders back to the store and the sound system every frame, and saves the volumes when the
/// game quits. The music ignores the overall volume, so "Sound" turns every other sound down (the
/// effects) and "CurVol" the music alone; "MasterVolume" turns everything down, the music too.
/// </summary>
public class VolumeControl : Behaviour
{
    public Slider? masterSlider;
    public Slider? slider;
    public Slider? soundSlider;
    public Slider? sensitivity;

    private SoundSource? _music;

    protected override void OnCreate()
    {
        _music = GetComponent<SoundSource>();
        _music?.Play();
        SettingsStore store = Runtime.Store;
        SoundSystem sound = Runtime.GetSystem<SoundSystem>();
        if (slider != null)
        {
            if (_music != null)
            {
                _music.IgnoreOverallVolume = true;
                _music.Volume = store.GetFloat(StoreKeys.CurVol, StoreDefaults.Volume);
                slider.Value = _music.Volume;
            }
            else slider.Value = store.GetFloat(StoreKeys.CurVol, StoreDefaults.Volume);
        }
        else Log.Info("No Slider Dectected");
        if (soundSlider != null)
        {
            sound.OverallVolume = store.GetFloat(StoreKeys.Sound, StoreDefaults.Volume);
            soundSlider.Value = sound.OverallVolume;
        }
        if (sensitivity != null) sensitivity.Value = store.GetFloat(StoreKeys.Sensitivity, StoreDefaults.Sensitivity);
        if (masterSlider != null)
        {
            sound.MasterVolume = store.GetFloat(StoreKeys.MasterVolume, StoreDefaults.Volume);
            masterSlider.Value = sound.MasterVolume;
        }
    }

    protected override void OnUpdate()
    {
        if (slider != null) VolumControl(slider.Value);
        if (soundSlider != null) SoundControl(soundSlider.Value);
        if (sensitivity != null) SensitivityControl(sensitivity.Value);
        if (masterSlider != null) MasterControl(masterSlider.Value);
    }

    /// <summary>Sets the volume over every sound, the music too, and stores it.</summary>
    public void MasterControl(float volume)
    {
        Runtime.GetSystem<SoundSystem>().MasterVolume = volume;
        Runtime.Store.SetFloat(StoreKeys.MasterVolume, volume);
    }

    /// <summary>Sets the music's volume and stores it.</summary>
    public void VolumControl(float volumControl)
    {
        if (_music != null) _music.Volume = volumControl;
        Runtime.Store.SetFloat(StoreKeys.CurVol, volumControl);
    }

    /// <summary>Sets the overall volume of every sound but the music, and stores it.</summary>
    public void SoundControl(float SoundControl)
    {
        Runtime.GetSystem<SoundSystem>().OverallVolume = SoundControl;
        Runtime.Store.SetFloat(StoreKeys.Sound, SoundControl);
    }

    /// <summary>Stores the look sensitivity; the hunt's look control reads it every frame.</summary>
    public void SensitivityControl(float SensitivityControl) => Runtime.Store.SetFloat(StoreKeys.Sensitivity, SensitivityControl);

    public void SetSensitivity()
    {
        if (sensitivity != null) Runtime.Store.SetFloat(StoreKeys.Sensitivity, sensitivity.Value);
    }

    protected override void OnQuit()
    {
        SettingsStore store = Runtime.Store;
        if (_music != null) store.SetFloat(StoreKeys.CurVol, _music.Volume);
        store.Flush();
        store.SetFloat(StoreKeys.Sound, Runtime.GetSystem<SoundSystem>().OverallVolume);
        store.Flush();
    }
}
