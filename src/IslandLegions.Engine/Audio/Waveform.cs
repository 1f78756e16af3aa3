namespace IslandLegions.Engine;

/// <summary>The oscillator shapes of <see cref="SoundSynth"/>.</summary>
public enum Waveform { Sine, Square, Triangle, Saw, Noise }
