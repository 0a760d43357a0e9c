using System.Globalization;
using Lanekeep.Engine.Diagnostics;
using Lanekeep.Engine.Storage;

namespace Lanekeep.Game.Progress;

/// <summary>
/// Looks over the stored progress once when the game opens its saves, before any scene reads it: a
/// value no part of the game could have written is read as absent from then on, with one line.
/// </summary>
public static class StoredProgressCheck
{
    public static void Run(IPreferenceStore prefs, DebugLog log)
    {
        // The stage only ever climbs from 0; the readers take 7 and above as a finished tutorial.
        int stage = prefs.GetInt(PreferenceKeys.TutorialStage);
        if (stage < TutorialStages.NewPlayer)
        {
            log.Write($"Preference '{PreferenceKeys.TutorialStage}' holds {stage.ToString(CultureInfo.InvariantCulture)}, not a tutorial stage (0 to {TutorialStages.Finished}); it reads as absent.");
            prefs.SetInt(PreferenceKeys.TutorialStage, TutorialStages.NewPlayer);
        }
    }
}
