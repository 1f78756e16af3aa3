/*
 * Builds a spark emitter and four confetti emitters under one object and plays them at fixed marks
 * of the showcase loop. Update takes the game time modulo DemoFigure.Cycle, just as the figures
 * do, so the effects keep step with them without any messages. Crossed compares that time with the
 * previous frame's, which makes each mark fire once per loop.
 */
using System.Numerics;
using IslandLegions.Engine;

namespace IslandLegions.Demo;

/// <summary>The showcase's particles: sparks along the battle line while the sides fight, confetti when the army wins.</summary>
public sealed class DemoEffects : Behaviour
{
    ParticleEmitter _sparks;
    readonly List<ParticleEmitter> _confetti = new();
    /// <summary>
    /// Below every mark, so a first frame that is already past one still fires it.
    /// </summary>
    float _last = -1f;

    public static void Build(float frontZ, float width)
    {
        var go = new GameObject("Effects");
        var fx = go.AddComponent<DemoEffects>();

        var sparks = new GameObject("Sparks").At(new Vector3(0, 0.7f, frontZ));
        sparks.transform.SetParent(go.transform, true);
        fx._sparks = sparks.AddComponent<ParticleEmitter>();
        var s = fx._sparks;
        s.playOnAwake = false;
        s.loop = true;
        // At 160 a second and about 0.45 s of life, some 72 sparks live at once, well under the
        // cap.
        s.rateOverTime = 160f;
        s.maxParticles = 300;
        s.shapeRadius = width / 2f;
        s.startColor = Color.Hex("#FFE27A");
        s.endTint = Color.Hex("#FF8A3D");
        s.startSpeed = 3.5f;
        s.speedVariation = 0.5f;
        s.spreadAngle = 70f;
        s.gravity = 7f;
        s.startLifetime = 0.45f;
        s.lifetimeVariation = 0.3f;
        s.startSize = 0.38f;
        s.endSize = 0.08f;

        string[] colours = { "#FFC83D", "#FFFFFF", "#3DDC67", "#8E5CF7" };
        for (int i = 0; i < colours.Length; i++)
        {
            // The four emitters stand at x = -2.4, -0.8, 0.8 and 2.4, centred on the army's side
            // of the front.
            var c = new GameObject("Confetti").At(new Vector3((i - 1.5f) * 1.6f, 2.2f, frontZ - 2.5f));
            c.transform.SetParent(go.transform, true);
            var e = c.AddComponent<ParticleEmitter>();
            e.playOnAwake = false;
            e.shape = ParticleShape.Cube;
            e.maxParticles = 60;
            e.startColor = Color.Hex(colours[i]);
            e.startSpeed = 6f;
            e.speedVariation = 0.4f;
            e.spreadAngle = 40f;
            e.gravity = 6f;
            e.drag = 0.6f;
            e.startLifetime = 1.8f;
            e.startSize = 0.14f;
            e.endSize = 0.12f;
            e.endAlpha = 1f;
            e.AddBurst(45);
            fx._confetti.Add(e);
        }
    }

    protected override void Update()
    {
        float t = Mathf.Repeat(Time.time, DemoFigure.Cycle);
        if (Crossed(DemoFigure.RunEnd, t)) _sparks.Play(false);
        // The sparks stop at 7.1 s, just before the confetti at 7.2 s.
        if (Crossed(DemoFigure.FightEnd + 0.5f, t)) _sparks.Stop(false);
        if (Crossed(DemoFigure.CheerStart, t)) foreach (var c in _confetti) c.Play(false);
        // The army's running loop and the sound throttles, as the level manager drives them.
        var fx = tumbark.managers.EffectManager.Instance;
        if (t < DemoFigure.RunEnd) fx?.TurnOnRunning(); else fx?.TurnOffRunning();
        // Must come after the Crossed calls: were it already equal to t, every mark behind t would
        // fire on each frame.
        _last = t;
    }

    // True on the frame the loop's clock passes the mark (the loop wrapping counts as a restart).
    bool Crossed(float mark, float t) => _last < t ? _last < mark && t >= mark : t >= mark;
}
