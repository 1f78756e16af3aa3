namespace IslandLegions.Engine;

/// <summary>What <see cref="AnimatorSystem"/> steps each frame.</summary>
internal interface IAnimated
{
    int systemIndex { get; set; }
    void Step(float scaledDeltaTime, float unscaledDeltaTime);
}
