namespace Zolvane.SoundGen;

/// <summary>Oscillator shapes.</summary>
internal enum Wave { Sine, Triangle, Square, Saw }
