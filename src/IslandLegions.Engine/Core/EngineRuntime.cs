namespace IslandLegions.Engine;

/// <summary>The engine's statics in one place, so a test (or a fresh headless run) starts clean.</summary>
public static class EngineRuntime
{
    /// <summary>Destroys every object and forgets every scene, tween, routine and clock value.</summary>
    public static void Reset()
    {
        SceneManager.DestroyAll();
        Internal.Activation.Reset();
        Internal.DestroyQueue.Reset();
        Internal.BehaviourRegistry.Reset();
        Internal.CoroutineScheduler.Reset();
        TweenManager.Reset();
        AnimatorSystem.Reset();
        ParticleEmitter.Reset();
        Audio.Reset();
        Physics.Reset();
        SceneManager.Reset();
        Input.Reset();
        Screen.Reset();
        Time.Reset();
        GameLoop.Reset();
        Application.Reset();
        Rand.Reset();
        Network.Reset();
        Settings.Reset();
        RenderSettings.Reset();
        UI.UiSystem.Reset();
        Resetting?.Invoke();
    }

    /// <summary>
    /// Works out ahead what the engine looks up about a type the first time it meets one: the frame steps
    /// a behaviour type overrides, and how a component of the type is copied. Safe on any thread; a start-up
    /// warm-up calls it for the game's types so that building the first scenes finds the answers kept.
    /// </summary>
    public static void PrepareType(Type type)
    {
        if (type == null || type.ContainsGenericParameters || !typeof(Component).IsAssignableFrom(type)) return;
        if (typeof(Behaviour).IsAssignableFrom(type)) Internal.BehaviourHooks.For(type);
        Internal.ObjectCloner.Prepare(type);
    }

    /// <summary>Modules outside the engine (the game's statics) reset themselves here too.</summary>
    public static event Action Resetting;
}
