using System.Reflection;

namespace ClinicRounds.Tests.Game;

/// <summary>An ad SDK of any interface whose every call throws, as a broken network would.</summary>
public class ThrowingSdk : DispatchProxy
{
    public static T Of<T>() where T : class => Create<T, ThrowingSdk>();

    protected override object? Invoke(MethodInfo? targetMethod, object?[]? args)
        => throw new InvalidOperationException("SDK failure in " + targetMethod?.Name);
}
