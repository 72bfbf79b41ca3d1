using Lightkeep.Services;
using Lightkeep.Audio;
using Lightkeep.Screens;

namespace Lightkeep.Core;

/// <summary>
/// Puts every process-wide static of the game back to its program-start value, so that a test, or a fresh
/// run in the same process, starts as a newly launched game would.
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
        AdsController.ResetStatics();
        GameServices.ResetStatics();
        UIController.ResetStatics();
        MenuController.ResetStatics();
        Lightkeep.Progression.ResourceController.ResetStatics();
        Lightkeep.Waves.LevelController.ResetStatics();
        Lightkeep.Waves.TemplateIdentity.ResetStatics();
    }
}
