namespace IslandLegions.Engine;

/// <summary>
/// The state machine of a unit figure over <see cref="FigureClips"/>, with the parameters the unit
/// animation driver writes:
/// floats "HorizontalSpeed", "VerticalSpeed", "W_value"; bools "IsGrounded" (starts true), "Attack",
/// "W_attack", "Falling"; ints "AttackID", "WinID", "UpgradeID"; triggers "Win", "Upgrade", "jump".
/// <list type="bullet">
/// <item>Idle ⇄ Run on "HorizontalSpeed" above or below <see cref="RunThreshold"/>; Jump when airborne and rising,
/// Fall when airborne and dropping fast or "Falling" is set; back on the ground they return to Idle or Run.</item>
/// <item>"Attack" (bare hands) or "W_attack" (sword) starts attack variant "AttackID" (0 → A, 1 → B). Attack
/// states carry the tag "Attack", play once, and at their end go on to the variant "AttackID" names then
/// (the same one restarts); clearing the bool returns to Idle.</item>
/// <item>"Win" with "WinID" 1 or 2 plays Win1 or Win2 for good; "jump" plays Win1 (a celebration hop).</item>
/// <item>"Upgrade" with "UpgradeID" k plays upgrade celebration k, then Idle.</item>
/// </list>
/// </summary>
public static class FigureController
{
    public const float RunThreshold = 0.1f;
    public const string AttackTag = "Attack";

    static AnimatorController _shared;

    /// <summary>One controller for every figure (controllers hold no per-figure state).</summary>
    public static AnimatorController Shared => _shared ??= Create();

    public static AnimatorController Create()
    {
        var c = new AnimatorController("Figure");
        c.AddParameter("HorizontalSpeed", AnimatorControllerParameterType.Float);
        c.AddParameter("VerticalSpeed", AnimatorControllerParameterType.Float);
        c.AddParameter("W_value", AnimatorControllerParameterType.Float);
        c.AddParameter("IsGrounded", AnimatorControllerParameterType.Bool).defaultBool = true;
        c.AddParameter("Attack", AnimatorControllerParameterType.Bool);
        c.AddParameter("W_attack", AnimatorControllerParameterType.Bool);
        c.AddParameter("Falling", AnimatorControllerParameterType.Bool);
        c.AddParameter("AttackID", AnimatorControllerParameterType.Int);
        c.AddParameter("WinID", AnimatorControllerParameterType.Int);
        c.AddParameter("UpgradeID", AnimatorControllerParameterType.Int);
        c.AddParameter("Win", AnimatorControllerParameterType.Trigger);
        c.AddParameter("Upgrade", AnimatorControllerParameterType.Trigger);
        c.AddParameter("jump", AnimatorControllerParameterType.Trigger);

        var idle = c.AddState(FigureClips.IdleName, FigureClips.Idle);
        var run = c.AddState(FigureClips.RunName, FigureClips.Run);
        var jump = c.AddState(FigureClips.JumpName, FigureClips.Jump);
        var fall = c.AddState(FigureClips.FallName, FigureClips.Fall);
        var bare = new[]
        {
            c.AddState(FigureClips.AttackAName, FigureClips.AttackA, AttackTag),
            c.AddState(FigureClips.AttackBName, FigureClips.AttackB, AttackTag),
        };
        var sword = new[]
        {
            c.AddState(FigureClips.WeaponAttackAName, FigureClips.WeaponAttackA, AttackTag),
            c.AddState(FigureClips.WeaponAttackBName, FigureClips.WeaponAttackB, AttackTag),
        };
        var win1 = c.AddState(FigureClips.Win1Name, FigureClips.Win1);
        var win2 = c.AddState(FigureClips.Win2Name, FigureClips.Win2);
        c.baseLayer.defaultState = idle;

        idle.AddTransition(run).When("HorizontalSpeed", AnimatorConditionMode.Greater, RunThreshold).Duration(0.12f);
        run.AddTransition(idle).When("HorizontalSpeed", AnimatorConditionMode.Less, RunThreshold).Duration(0.15f);

        foreach (var ground in new[] { idle, run })
        {
            ground.AddTransition(jump).IfNot("IsGrounded").When("VerticalSpeed", AnimatorConditionMode.Greater, 0.1f).Duration(0.08f);
            ground.AddTransition(fall).IfNot("IsGrounded").When("VerticalSpeed", AnimatorConditionMode.Less, -0.5f).Duration(0.15f);
        }
        foreach (var air in new[] { jump, fall })
        {
            air.AddTransition(run).If("IsGrounded").IfNot("Falling").When("HorizontalSpeed", AnimatorConditionMode.Greater, RunThreshold).Duration(0.1f);
            air.AddTransition(idle).If("IsGrounded").IfNot("Falling").Duration(0.12f);
        }
        jump.AddTransition(fall).IfNot("IsGrounded").When("VerticalSpeed", AnimatorConditionMode.Less, -0.8f).Duration(0.25f);
        c.AddAnyStateTransition(fall).If("Falling").Duration(0.15f);

        Attacks(bare, "Attack", new[] { idle, run, jump });
        Attacks(sword, "W_attack", new[] { idle, run, jump });

        c.AddAnyStateTransition(win1).If("Win").When("WinID", AnimatorConditionMode.Equals, 1).Duration(0.15f);
        c.AddAnyStateTransition(win2).If("Win").When("WinID", AnimatorConditionMode.Equals, 2).Duration(0.15f);
        c.AddAnyStateTransition(win1).If("jump").Duration(0.1f);

        for (int k = 0; k < FigureClips.UpgradeCount; k++)
        {
            var up = c.AddState(FigureClips.UpgradeName + k, FigureClips.Upgrade(k));
            var t = c.AddAnyStateTransition(up).If("Upgrade").When("UpgradeID", AnimatorConditionMode.Equals, k).Duration(0.1f);
            t.canTransitionToSelf = true;
            up.AddTransition(idle).ExitTime(1f).Duration(0.15f);
        }
        return c;
    }

    static void Attacks(AnimatorState[] variants, string flag, AnimatorState[] from)
    {
        for (int v = 0; v < variants.Length; v++)
        {
            foreach (var s in from)
                s.AddTransition(variants[v]).If(flag).When("AttackID", AnimatorConditionMode.Equals, v).Duration(0.06f);
            variants[v].AddTransition(from[0]).IfNot(flag).Duration(0.12f);
        }
        foreach (var a in variants)
        {
            for (int v = 0; v < variants.Length; v++)
                a.AddTransition(variants[v]).If(flag).When("AttackID", AnimatorConditionMode.Equals, v).ExitTime(1f).Duration(0.05f);
        }
    }
}
