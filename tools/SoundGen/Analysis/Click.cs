namespace SoundGen.Analysis;

/// <summary>A click found in a sound: where, on which channel, and how far it stands out of its surroundings.</summary>
internal readonly record struct Click(int Frame, int Channel, double Prominence);
