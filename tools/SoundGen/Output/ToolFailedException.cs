namespace SoundGen.Output;

/// <summary>An outside tool (the encoder, the spectrogram maker) is missing or refused its job.</summary>
internal sealed class ToolFailedException(string message) : Exception(message);
