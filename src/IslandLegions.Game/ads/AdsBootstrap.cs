using IslandLegions.Engine;
using tumbark.managers;

namespace IslandLegions.Game.Ads;

/// <summary>Puts the long-lived ad and analytics objects into the boot scene.</summary>
public static class AdsBootstrap
{
    /// <summary>Adds <see cref="CreateObjects"/> to the boot scene's long-lived managers, once.</summary>
    public static void Register()
    {
        if (!GameEntry.longLivedManagers.Contains(CreateObjects)) GameEntry.longLivedManagers.Add(CreateObjects);
    }

    /// <summary>The analytics manager, the ad controller with its adapter, the app-open launcher and the consent manager.</summary>
    public static void CreateObjects()
    {
        new GameObject("FirebaseManager").AddComponent<FirebaseManager>();
        var ads = new GameObject("AdsController");
        ads.AddComponent<MaxInstances>();
        ads.AddComponent<AdsController>();
        new GameObject("AppOpenAdLauncher").AddComponent<AppOpenAdLauncher>();
        new GameObject("UmpManager").AddComponent<UmpManager>();
    }
}
