namespace LunchLine.Platform.Audio.Synth;

/// <summary>A drum hit placed in time (seconds), with its mix gains.</summary>
internal readonly record struct ScheduledHit(
    DrumPiece Piece, double Start, float Velocity, double Tune, double Decay,
    float Left, float Right, float SendLeft, float SendRight, float RoomSend, uint Seed);
