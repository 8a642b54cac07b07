namespace Cindrel.Game;

/// <summary>The few float helpers every animator shares.</summary>
public static class Mathf
{
    /// <summary>a below a, b above b, else v: lands exactly on a bound, which the end tests rely on.</summary>
    public static float Clamp(float v, float a, float b) => v < a ? a : (v > b ? b : v);

    public static int Clamp(int v, int a, int b) => v < a ? a : (v > b ? b : v);
}
