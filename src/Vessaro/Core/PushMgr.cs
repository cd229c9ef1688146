/*
 * Holds one static push call whose body is empty, so calling it does nothing.
 */
namespace Vessaro;

public static class PushMgr
{
    public static void PushPow() { }
}
