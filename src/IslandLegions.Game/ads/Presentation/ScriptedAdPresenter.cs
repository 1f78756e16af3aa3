namespace IslandLegions.Game.Ads;

/// <summary>
/// A presenter without a window. Each ad plays out the next scripted step (or, by default, is watched
/// to the end); each consent dialog takes the next scripted answer, or is dismissed unanswered: a bot
/// never gives consent for the player.
/// </summary>
public sealed class ScriptedAdPresenter : IAdPresenter
{
    public readonly record struct Step(bool watchToEnd, float afterSeconds = -1f, bool click = false);

    readonly Queue<Step> _steps = new();
    readonly Queue<bool?> _consent = new();
    readonly List<(AdSession session, Step step)> _active = new();
    readonly List<(ConsentPrompt prompt, bool? answer)> _prompts = new();

    /// <summary>Every ad presented, in order.</summary>
    public readonly List<AdSession> presented = new();
    public readonly List<ConsentPrompt> prompts = new();
    public bool bannerVisible, mrecVisible;

    /// <summary>The next ad is watched through (after its own length, or <paramref name="afterSeconds"/>).</summary>
    public ScriptedAdPresenter WatchNext(float afterSeconds = -1f, bool click = false)
    {
        _steps.Enqueue(new Step(true, afterSeconds, click));
        return this;
    }

    /// <summary>The next ad is closed after <paramref name="afterSeconds"/>, before its end.</summary>
    public ScriptedAdPresenter CloseNext(float afterSeconds = 0f)
    {
        _steps.Enqueue(new Step(false, afterSeconds));
        return this;
    }

    public ScriptedAdPresenter AnswerConsent(bool personalised)
    {
        _consent.Enqueue(personalised);
        return this;
    }

    public AdSession Current => _active.Count > 0 ? _active[^1].session : null;

    public void Present(AdSession session)
    {
        presented.Add(session);
        _active.Add((session, _steps.Count > 0 ? _steps.Dequeue() : new Step(true)));
    }

    public void Present(ConsentPrompt prompt)
    {
        prompts.Add(prompt);
        _prompts.Add((prompt, _consent.Count > 0 ? _consent.Dequeue() : null));
    }

    public void SetView(AdFormat format, bool visible, AdInfo info)
    {
        if (format == AdFormat.MRec) mrecVisible = visible;
        else bannerVisible = visible;
    }

    public void Tick(float unscaledDeltaTime)
    {
        for (int i = _prompts.Count - 1; i >= 0; i--)
        {
            var (prompt, answer) = _prompts[i];
            _prompts.RemoveAt(i);
            if (answer is bool personalised) prompt.Answer(personalised);
            else prompt.Dismiss();
        }
        for (int i = _active.Count - 1; i >= 0; i--)
        {
            var (session, step) = _active[i];
            session.Elapsed += unscaledDeltaTime;
            float end = step.afterSeconds >= 0 ? step.afterSeconds : session.Seconds;
            if (session.Elapsed + 1e-4f < end && !session.IsFinished) continue;
            _active.RemoveAt(i);
            if (step.click) session.Click();
            // Watching through means staying until the ad's own end.
            session.Finish(step.watchToEnd && session.Elapsed + 1e-4f >= session.Seconds);
        }
    }
}
