namespace ClinicRounds.Game;

/// <summary>A character whose name the dialogue box shows as the speaker; the doctor's script writes it.</summary>
public interface INamedCharacter
{
    string CharacterName { get; set; }
}
