using Tallora.Toolkit.Hosting;
using Tallora.Toolkit.Raylib;

namespace Tallora.Toolkit.Tests.Frames;

public class CodePreparationTests
{
    private static int s_ran;

    private abstract class Shape
    {
        public abstract float Area();
        public float Twice() => 2 * Area();
    }

    private sealed class Square : Shape
    {
        static Square() => Interlocked.Increment(ref s_ran);
        public Square(float side) => Side = side;
        public float Side { get; }
        public override float Area() => Side * Side;
        public T Pick<T>(T a, T b) => Side > 1 ? a : b;
    }

    private sealed class Box<T>
    {
        public T? Value { get; set; }
    }

    [Fact]
    public void Compiling_runs_none_of_the_code_and_passes_over_what_needs_type_arguments()
    {
        int compiled = CodePreparation.Compile([typeof(Shape), typeof(Square), typeof(Box<>)]);

        // Shape: Twice and its constructor (not the abstract Area); Square: its constructors (static too), Side and Area,
        // not the generic Pick; nothing of the open Box<>.
        Assert.Equal(2 + 4, compiled);
        Assert.Equal(0, Volatile.Read(ref s_ran));
        Assert.Equal(9, new Square(3).Area());
        Assert.Equal(1, Volatile.Read(ref s_ran));
    }

    [Fact]
    public void The_window_code_compiles_without_a_window()
    {
        // Compiled on a worker while the window opens: it must not need the window, nor open one.
        Assert.True(WindowCode.Prepare() > 200);
    }
}
