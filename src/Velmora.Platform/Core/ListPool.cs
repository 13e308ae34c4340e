/*
 * Recycles lists per element type; Release clears a list before Get can reuse it.
 */
namespace Velmora.Platform;

internal static class ListPool<T>
{
    private static readonly Stack<List<T>> Pool = new();
    public static List<T> Get() => Pool.Count > 0 ? Pool.Pop() : new List<T>(64);
    public static void Release(List<T> list)
    {
        list.Clear();
        Pool.Push(list);
    }
}
