using Lightkeep.Audio;
using Lightkeep.Core;
using Lightkeep.Progression;
using Lightkeep.Screens;
using Lightkeep.Services;
using Lightkeep.Waves;

namespace Lightkeep;

/// <summary>
/// Puts every process-wide static of the game back to its program-start value, so that a test, or a fresh
/// run in the same process, starts as a newly launched game would. It sits beside the host, above every
/// folder, because it reaches into all of them. A test holds the list to every mutable static of the game:
/// each is reset here or marked <see cref="KeptOnResetAttribute"/>.
/// </summary>
public static class StaticState
{
    public static void ResetAll()
    {
        EventHub.ResetAllChannels();
        GameController.ResetStatics();
        TimeController.ResetStatics();
        WorldGameController.ResetStatics();
        AudioController.ResetStatics();
        MusicPlayer.ResetStatics();
        AdsController.ResetStatics();
        GameServices.ResetStatics();
        UIController.ResetStatics();
        MenuController.ResetStatics();
        ResourceController.ResetStatics();
        LevelController.ResetStatics();
        EnemyFactoryController.ResetStatics();
        TemplateIdentity.ResetStatics();
        PlayHud.ResetStatics();
    }
}
