namespace ClinicRounds.Game;

/// <summary>The scripted scenes, by their place in <see cref="TimelineManager.Custscens"/>.</summary>
public enum Cutscene
{
    Intro = 0,
    Level2 = 1,
    Level3 = 2,
    Level4 = 3,
    Level5 = 4,
    Level5_2 = 5,
    Level6 = 6,
    Level7 = 7,
    Level7_2 = 8,
    Level8 = 9,
    Level9 = 10,
    Level10 = 11,
    TheEnd = 12,
}
