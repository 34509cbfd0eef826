namespace MofuruReversi.Framework.Util;

/// <summary>Random picks and an in-place shuffle for arrays.</summary>
public static class ArrayExtensions
{
    public static T GetRandom<T>(this T[] array) => array[Random.Shared.Next(array.Length)];

    /// <summary>Swaps every element with one at any random index (not only the ones after it).</summary>
    public static T[] Shuffle<T>(this T[] array)
    {
        for (int i = 0; i < array.Length; i++)
        {
            int j = Random.Shared.Next(array.Length);
            (array[i], array[j]) = (array[j], array[i]);
        }
        return array;
    }
}
