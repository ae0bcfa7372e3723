namespace LunchLine.Platform.Audio.Synth;

/// <summary>A note placed in time (seconds), with its mix gains.</summary>
internal readonly record struct ScheduledNote(
    Instrument Instrument, double Start, double Gate, double Midi, double? SlideMidi, float Velocity,
    float Left, float Right, float SendLeft, float SendRight, float RoomSend, uint Seed);
