using Lightkeep.Audio;
using Lightkeep.Engine;

namespace Lightkeep.Services;

/// <summary>Makes the settings true in the running game: one place, used at start-up and after every change.</summary>
public static class SettingsEffects
{
    public static void Apply(GameEngine engine, GameSettings settings)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(settings);
        // volume and mute are the device's master output; the sound player's own mute stays as it started
        engine.Sound.MasterVolume = settings.MasterVolume;
        engine.Sound.MasterMute = settings.Mute;
        AudioController.EffectsVolume = settings.EffectsVolume;
        AudioController.MusicVolume = settings.MusicVolume;
        engine.Tweens.ReducedMotion = settings.ReducedMotion;
        GameServices.Analytics.Enabled = settings.EventLogEnabled;
    }

    /// <summary>Applies and stores a change the player made.</summary>
    public static void Changed(GameEngine engine)
    {
        Apply(engine, GameServices.Settings);
        GameServices.SaveSettings();
    }
}
