using Lanekeep.Engine.Core;
using Lanekeep.Game.Progress;

namespace Lanekeep.Game.Scenes;

/// <summary>The cloud components the scenes hold, each on an entity of its own.</summary>
public static class CloudObjects
{
    /// <summary>The profile keeper (the first one of the run stays for good) and the dependency check.</summary>
    public static void AddProfileKeeper(Scene scene)
    {
        scene.Add(new Entity("DataSaver")).AddComponent(new DataSaver());
        scene.Add(new Entity("CloudSetup")).AddComponent(new CloudSetup());
    }

    /// <summary>The tutorial battle reports that it was entered, and keeps the profile too when the run starts there.</summary>
    public static void AddTrainingAnalytics(Scene scene)
    {
        scene.Add(new Entity("DataSaver")).AddComponent(new DataSaver());
        scene.Add(new Entity("CloudAnalitics")).AddComponent(new CloudAnalitics());
    }
}
