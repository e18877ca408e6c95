using System.Reflection;
using Brimvale.Engine.Content;

namespace Brimvale.Engine.Tests.Content;

/// <summary>The fixture content folders copied next to the test assembly.</summary>
internal static class Fixtures
{
    public static readonly Assembly[] Assemblies = [typeof(Fixtures).Assembly];

    public static string Dir(string name) => Path.Combine(AppContext.BaseDirectory, "Content", "Fixtures", name);

    public static ContentLibrary Load(string name, out IReadOnlyList<ContentError> errors)
        => ContentLibrary.Load(Dir(name), Assemblies, out errors);

    /// <summary>The good fixture, which must load without a single error.</summary>
    public static ContentLibrary Good()
    {
        var library = Load("Good", out var errors);
        Assert.True(errors.Count == 0, "unexpected content errors:\n" + string.Join("\n", errors));
        return library;
    }
}
