using Vokar.Engine;
using Xunit;

namespace Vokar.Engine.Tests.Core;

public sealed class CodeWarmupTests
{
    [Fact]
    public void CompilesAWholeAssemblyWithGenericAndAbstractTypesWithoutThrowing()
    {
        // The engine assembly has open generic types, abstract members, iterators and native interop to skip or compile.
        var compiled = CodeWarmup.Run(new[] { typeof(Runtime).Assembly });
        Assert.True(compiled > 500, $"only {compiled} methods compiled");
    }
}
