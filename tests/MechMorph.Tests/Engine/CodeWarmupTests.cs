using System.Runtime.InteropServices;
using MechMorph.Engine.Core;

namespace MechMorph.Tests.Engine;

public class CodeWarmupTests
{
    [Fact]
    public async Task Warmup_CompilesTheGameAssemblies_SkippingWhatCannotCompileAhead()
    {
        // The engine has generic types, abstract members and native entry points: none of them may throw.
        int engine = CodeWarmup.CompileAll(typeof(GameRuntime).Assembly);
        Assert.True(engine > 1000, $"only {engine} methods compiled");
        Assert.True(await CodeWarmup.Start(new[] { typeof(Awkward).Assembly }) > 0);
    }

    private abstract class Awkward
    {
        public abstract void Nothing();
        public T Echo<T>(T value) => value;
        [DllImport("no-such-library")] public static extern void Missing();
    }

    private sealed class Awkward<T> { public T? Value; public void Set(T v) => Value = v; }
}
