using IslandLegions.Engine;

namespace IslandLegions.Game.Ads;

/// <summary>
/// Puts ads and the consent dialog in front of the game: hands them to the presenter and blocks the
/// game's input while any of them is up. Game thread only.
/// </summary>
public sealed class AdOverlay
{
    readonly Func<IAdPresenter> _presenter;
    int _open;
    bool _blockedByUs;

    public AdOverlay(Func<IAdPresenter> presenter) { _presenter = presenter; }

    public int OpenCount => _open;

    public void Begin(AdSession session, Action<bool> whenFinished)
    {
        Open();
        session.finished = watched => { Close(); whenFinished?.Invoke(watched); };
        _presenter().Present(session);
    }

    public void Begin(ConsentPrompt prompt, Action<bool?> whenAnswered)
    {
        Open();
        prompt.answered = personalised => { Close(); whenAnswered?.Invoke(personalised); };
        _presenter().Present(prompt);
    }

    public void SetView(AdFormat format, bool visible, AdInfo info) => _presenter().SetView(format, visible, info);

    public void Tick(float unscaledDeltaTime) => _presenter().Tick(unscaledDeltaTime);

    void Open()
    {
        _open++;
        if (!Input.blocked) { Input.blocked = true; _blockedByUs = true; }
    }

    void Close()
    {
        _open = Math.Max(0, _open - 1);
        if (_open == 0 && _blockedByUs) { Input.blocked = false; _blockedByUs = false; }
    }
}
