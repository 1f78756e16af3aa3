/// <summary>Shows the app-open ad when the player comes back to the game, unless the game's own ad caused the pause.</summary>
public class AppOpenAdLauncher : Singleton<AppOpenAdLauncher>
{
    protected override void OnApplicationPause(bool pause)
    {
        if (pause)
        {
            if (AppOpenAdManager.OpenAdsFlag == 0) AppOpenAdManager.OpenAdsFlag = 2;
            return;
        }
        if (AppOpenAdManager.OpenAdsFlag == 2)
        {
            Analytics.LogEvent("AdsAOA_TriggerShow");
            AppOpenAdManager.Instance.ShowAdIfAvailable();
        }
        AppOpenAdManager.OpenAdsFlag = 0;
    }
}
