namespace ClinicRounds.Engine;

/// <summary>A template file as read: its name (from the file), its root object and the problems found reading it.</summary>
internal sealed class TemplateEntry
{
    public readonly string Name;
    public readonly string Path;
    public readonly ObjectSpec? Root;
    public readonly string[] Errors;

    public TemplateEntry(string name, string path, ObjectSpec? root, string[] errors)
    {
        Name = name; Path = path; Root = root; Errors = errors;
    }
}
