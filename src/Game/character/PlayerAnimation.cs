namespace Lorestone.Game.Character;

/// <summary>The character's animation names (as in its skeleton) and the tracks the game plays them on.</summary>
public static class PlayerAnimation
{
    public const string Idle = "Idle";
    public const string Idle_00 = "Idle_00";
    public const string Idle_01 = "Idle_01";
    public const string Walk = "Walk";
    public const string Run = "Run";
    public const string Jump = "Jump";
    public const string Fall = "Fall";
    public const string Land = "Land";
    public const string LandToWalk = "LandToWalk";
    public const string LandHard = "Land_Hard";
    public const string Climb_0 = "Climb_0";
    public const string Climb_1 = "Climb_1";
    public const string ClimbUp_0 = "ClimbUp_0";
    /// <summary>Both hands pull over the top with the same animation.</summary>
    public const string ClimbUp_1 = "ClimbUp_0";
    public const string ClimbDown = "ClimbDown";
    /// <summary>Track of blinks and emotions.</summary>
    public const int EmotionTrack = 2;
    public const string Blink = "Blink";
    public const string Emote_Sad = "Emote_Sad";
    public const string Emote_Scared = "Emote_Scared";
    public const string SitDown = "SitDown";
    public const string SittingIdle = "SittingIdle";
    public const string SittingIdle_00 = "SittingIdle_00";
    public const string SittingStandUp = "Sitting_StandUp";
    public const string Sleep = "Sleep";
    public const string WakeUp = "WakeUp";
    public const string Elevator_special_impact = "Elevator_special_impact";
    public const string SyncLiftUp = "Sync_LiftUp";
    public const string SyncLoop = "Sync_UpLoop";
    /// <summary>Track of the interaction gesture.</summary>
    public const int InteractionTrack = 3;
    public const string GenericInteract_Left = "GenericInteract_Left";
}
