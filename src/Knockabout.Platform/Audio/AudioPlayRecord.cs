namespace Knockabout.Platform.Audio;

/// <summary>One one-shot play as the <see cref="NullAudioBackend"/> recorded it.</summary>
/// <param name="Clip">The clip played.</param>
/// <param name="Volume">Gain, 0..1, after the system's stacking attenuation.</param>
/// <param name="Pitch">Playback-rate factor.</param>
/// <param name="Pan">−1 left .. 1 right.</param>
/// <param name="Time">Unscaled engine time of the play, in seconds.</param>
public readonly record struct AudioPlayRecord(AudioClip Clip, float Volume, float Pitch, float Pan, double Time);
