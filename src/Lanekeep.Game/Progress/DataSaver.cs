using System.Text.Json;
using Lanekeep.Engine.Core;
using Lanekeep.Game.Platform.Cloud;

namespace Lanekeep.Game.Progress;

/// <summary>
/// The cloud profile keeper, one for the whole run: signs the player in anonymously, watches the
/// profile node "users/{id}" and writes the profile the first time that node is found empty.
/// Nothing here waits for the cloud; answers arrive on the main thread whenever they come.
/// </summary>
public sealed class DataSaver : Component
{
    public const string UsersPath = "users/";

    /// <summary>The instance that serves the whole run.</summary>
    public static DataSaver? dataSaver;

    private ICloudAuth? auth;
    private CloudUser? user;

    private ICloudClient? _cloud;

    protected override void OnCreated()
    {
        if (dataSaver is not null)
        {
            Enabled = false;
            Destroy(this);
            return;
        }
        _cloud = World.Services.Get<ICloudClient>();
        if (_cloud is null)
        {
            Log("No cloud service is set up; the cloud profile is not kept.");
            return;
        }
        _cloud.Auth.StateChanged += HadleAuthStateChanged;
        CheckUser();
        dataSaver = this;
        World.Scenes.KeepAcrossLoads(Entity);
    }

    private void CheckUser()
    {
        var defaultAuth = _cloud!.Auth;
        if (defaultAuth.CurrentUser is { } current)
        {
            auth = defaultAuth;
            user = current;
            WatchProfile();
            return;
        }
        auth = _cloud.DefaultApp.Auth;
        auth.SignInAnonymouslyAsync().ContinueWithOnMainThread(World, OnSignedIn);
    }

    private void HadleAuthStateChanged(object? sender, EventArgs args) => CheckUser();

    private void OnSignedIn(Task<CloudUser> task)
    {
        if (task.IsFaulted || task.IsCanceled)
        {
            Log("Error authorization");
            return;
        }
        user = task.Result;
        WatchProfile();
    }

    private void WatchProfile() => _cloud!.Database.GetReference(UsersPath + user!.UserId).ValueChanged += OnUserDataChanged;

    private void OnUserDataChanged(object? sender, CloudValueChangedEventArgs args) => ParseUserData(args.Snapshot);

    private void ParseUserData(CloudSnapshot snapshot)
    {
        if (snapshot.GetRawJsonValue() is not null)
        {
            Log("Player loaded");
            return;
        }
        string sceneName = World.Scenes.ActiveSceneName;
        if (World.Prefs.GetInt(PreferenceKeys.TutorialStage) < 8) sceneName = "Training " + sceneName;
        string json = JsonSerializer.Serialize(new PlayerData(sceneName), ProfileJson.Default.PlayerData);
        _cloud!.Database.GetReference(UsersPath + user!.UserId).SetRawJsonValueAsync(json).ContinueWithOnMainThread(World, task =>
        {
            if (task.IsFaulted || task.IsCanceled) Log("Failed database entry");
        });
    }
}
