namespace Tapaleta.Game.Saved;

/// <summary>Finish counts add up to the largest number they can hold and stay there: they never wrap to a negative count.</summary>
internal static class Counts
{
    public static int Add(int a, int b) => (int)Math.Clamp((long)a + b, 0, int.MaxValue);
}
