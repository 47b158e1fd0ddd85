namespace Vintrel.Gameplay.Dravik;

/// <summary>Tags of the race world's trigger objects; the cars' trigger relays route contacts by them.</summary>
public static class RaceTags
{
    public const string Obstacle = "Obstacle";
    public const string SlowMud = "SlowMud";
    public const string Ramp = "Ramp";
    public const string FinishLine = "FinishLine";
    public const string Player = "Player";
}
