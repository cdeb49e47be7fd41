namespace ClinicRounds.Engine;

/// <summary>The page of the maker's other apps; only its list refresh is used.</summary>
public sealed class MoreAppsPage
{
    /// <summary>How often the list was refreshed.</summary>
    public int Refreshes { get; private set; }

    /// <summary>Asks for the list again; without <paramref name="forceReplace"/> a list already shown stays.</summary>
    public void RefreshList(bool forceReplace) => Refreshes++;
}
