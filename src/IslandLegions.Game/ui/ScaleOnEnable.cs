using System.Numerics;
using IslandLegions.Engine;

/// <summary>A gentle endless pulse between 90 % and 100 % of <see cref="scale"/> while the object is shown.</summary>
public class ScaleOnEnable : Behaviour
{
    public float scale = 1f;
    public float time = 0.3f;

    protected override void OnEnable()
    {
        transform.TweenKill();
        transform.localScale = new Vector3(0.9f * scale);
        transform.TweenScale(new Vector3(scale), time).SetLoops(-1, LoopType.Yoyo);
    }
}
