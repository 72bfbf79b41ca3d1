using Lightkeep.Audio;
using Lightkeep.Engine;
using Lightkeep.Services;

namespace Lightkeep.Screens;

/// <summary>
/// Makes the settings true in the running game: one place, used at start-up and after every change. It sits with
/// the screens, above both the services that hold the settings and the audio they turn up or down.
/// </summary>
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
