using ClinicRounds.Engine;
using ClinicRounds.Game;

namespace ClinicRounds.Tests.Game.Characters;

/// <summary>Stands in for the speaker script the dialogue box reads the doctor's name from.</summary>
public sealed class NamedCharacter : GameScript, INamedCharacter
{
    public string CharacterName { get; set; } = "unset";
}
