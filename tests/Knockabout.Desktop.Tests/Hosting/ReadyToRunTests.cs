using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using Knockabout.Desktop.Hosting;
using Knockabout.Engine.Scene;
using Knockabout.Game.Flow;

namespace Knockabout.Desktop.Tests.Hosting;

public sealed class ReadyToRunTests
{
    /// <summary>The build's ReadyToRun setting, which the project hands the test assembly.</summary>
    private static bool BuiltWithImages
        => typeof(ReadyToRunTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == "ReadyToRun")?.Value != "false";

    public static TheoryData<string> ShippedAssemblies => new()
    {
        typeof(Runtime).Assembly.Location,
        typeof(GameManager).Assembly.Location,
        typeof(GameHost).Assembly.Location,
        Path.Combine(AppContext.BaseDirectory, "Jitter2.dll"),
    };

    // The first level loads of a session run this code before the runtime has compiled it (the
    // first level opened, Jitter2's too); a build that quietly dropped the precompiled code would
    // bring back the slow first loads.
    [Theory]
    [MemberData(nameof(ShippedAssemblies))]
    public void ShippedAssembly_CarriesPrecompiledCodeBesideItsIl_UnlessBuiltWithout(string path)
    {
        using var pe = new PEReader(File.OpenRead(path));
        var cor = pe.PEHeaders.CorHeader!;

        var precompiled = cor.ManagedNativeHeaderDirectory.Size > 0 && (cor.Flags & CorFlags.ILLibrary) != 0;
        Assert.True(precompiled == BuiltWithImages, $"{Path.GetFileName(path)}: precompiled {precompiled}, the build asked for {BuiltWithImages}");
        // Still the whole assembly: the IL the runtime recompiles hot methods from.
        var metadata = pe.GetMetadataReader();
        Assert.Contains(metadata.MethodDefinitions, m => metadata.GetMethodDefinition(m).RelativeVirtualAddress != 0);
    }
}
