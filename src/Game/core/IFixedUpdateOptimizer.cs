namespace ClinicRounds.Game;

/// <summary>A script that takes its physics step from the game manager's list instead of its own hook.</summary>
public interface IFixedUpdateOptimizer
{
    void AddFixedUpdate();
    void RemoveFixedUpdate();
    void FixedTickUpdate();
}
