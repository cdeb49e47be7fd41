namespace ClinicRounds.Game;

/// <summary>A script that takes its per-frame step from the game manager's list instead of its own hook.</summary>
public interface IUpdateOptimizer
{
    void AddUpdate();
    void RemoveUpdate();
    void TickUpdate();
}
