namespace Core.Libs;

public class MathLib
{
    /// <summary>True when all three are positive or all three negative; zero counts as neither.</summary>
    public static bool CheckSameDirection(int a, int b, int c)
        => (a > 0 && b > 0 && c > 0) || (a < 0 && b < 0 && c < 0);
}
