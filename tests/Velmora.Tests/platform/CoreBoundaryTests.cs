/*
 * Uses reflection on the assembly that holds Engine to check that it references no assembly named
 * "Velmora..." and exports types from one namespace only.
 */
using System.Reflection;
using Velmora.Platform;

namespace Velmora.Tests.Platform;

public sealed class CoreBoundaryTests
{
    [Fact]
    public void The_core_references_no_assembly_of_the_system()
    {
        Assembly core = typeof(Engine).Assembly;
        Assert.Equal("Velmora.Platform", core.GetName().Name);
        // The list names what the compiled code uses, not what the project file lists.
        foreach (AssemblyName reference in core.GetReferencedAssemblies())
            Assert.False(reference.Name!.StartsWith("Velmora", StringComparison.Ordinal), reference.Name);
    }

    [Fact]
    public void Every_core_type_lives_in_the_core_namespace()
    {
        foreach (Type t in typeof(Engine).Assembly.GetExportedTypes())
            Assert.Equal("Velmora.Platform", t.Namespace);
    }
}
