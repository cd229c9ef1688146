namespace System.Runtime.CompilerServices;

// Records and init-only members on netstandard2.0, which the compiler's analyzers are built for.
internal static class IsExternalInit
{
}
