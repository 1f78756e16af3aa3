using IslandLegions.Engine;
using tumbark.util;

namespace IslandLegions.Game.Ads;

/// <summary>
/// The autoplay bot's way with ads in a window: it refuses the consent dialog (a bot never consents for
/// the player), watches rewarded videos through and closes each ad once its close button shows.
/// </summary>
public sealed class AdBot : IBotSkill
{
    public bool Act(AutoPlayer bot)
    {
        if (AdServices.presenter is not UiAdPresenter ui) return false;
        if (ui.dialogs.Count > 0)
        {
            bot.TapElement(ui.dialogs[0].root.transform.FindDeep("Refuse"));
            return true;
        }
        if (ui.shown.Count == 0) return false;
        var top = ui.shown[^1];
        // A video pays only when watched to the end; until then the bot waits, holding the other skills off.
        if (top.session.Format == AdFormat.Rewarded && top.session.Elapsed < top.session.Seconds) return true;
        if (top.close != null && top.close.gameObject.activeInHierarchy) bot.TapElement(top.close);
        return true;
    }
}
