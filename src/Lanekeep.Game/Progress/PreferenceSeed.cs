using System.Globalization;
using System.Text.Json;
using Lanekeep.Engine.Storage;

namespace Lanekeep.Game.Progress;

/// <summary>
/// Fills a preference store from a JSON object of keys and numbers, each written with its key's kind:
/// {"Level complete1": 1, "SaveAllDiamond": 540}. Pictures of a given stage of play start from one.
/// </summary>
public static class PreferenceSeed
{
    public static void Apply(IPreferenceStore prefs, string json)
    {
        using var doc = JsonDocument.Parse(json);
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("the preferences must be one JSON object of keys and numbers");
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            if (p.Value.ValueKind != JsonValueKind.Number) throw new FormatException($"'{p.Name}' must be a number");
            if (PreferenceKeys.IsFloatKey(p.Name) || Modes.DailyKeys.IsFloatKey(p.Name)) prefs.SetFloat(p.Name, p.Value.GetSingle());
            else if (p.Value.TryGetInt32(out int i)) prefs.SetInt(p.Name, i);
            else throw new FormatException($"'{p.Name}' is an int key, not {p.Value.GetRawText()}");
        }
    }

    /// <summary>The store of a player who has won levels 1 to <paramref name="won"/>, after the tutorial.</summary>
    public static string Progress(int won, float diamonds)
    {
        var keys = new List<string> { $"\"{PreferenceKeys.TutorialStage}\": {TutorialStages.Finished}" };
        for (int i = 0; i <= won; i++) keys.Add($"\"{PreferenceKeys.LevelComplete(i)}\": 1");
        keys.Add($"\"{PreferenceKeys.Diamonds}\": {diamonds.ToString(CultureInfo.InvariantCulture)}");
        return "{" + string.Join(", ", keys) + "}";
    }
}
