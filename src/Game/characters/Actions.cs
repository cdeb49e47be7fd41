namespace ClinicRounds.Game;

/// <summary>What a person can be asked to do; the number goes to the animator's "ActionID".</summary>
public enum Actions
{
    None = 0,
    jump = 1,
    GTreet = 2,
    idel_breath = 3,
    how_ma_i_help_u = 4,
    sya_no = 5,
    lie_babay_idle = 6,
    sit_pose = 7,
    sit_pose2 = 8,
    sit_Question = 9,
    how_ma_I_help_u = 10,
    ex1 = 11,
    ex2 = 12,
    ex3 = 13,
    ex4 = 14,
    say_no = 15,
}
