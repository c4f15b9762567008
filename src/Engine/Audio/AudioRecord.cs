namespace Zolvane.Engine;

public enum AudioRecordKind { Play, Stop, Volume, Pitch, Pause, Resume }

/// <summary>One call a <see cref="RecordingAudioBackend"/> received.</summary>
public readonly record struct AudioRecord(AudioRecordKind Kind, int Voice, string ClipName, float Volume, float Pitch, bool Loop);
