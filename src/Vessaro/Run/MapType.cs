/*
 * Kinds a MapStruct can take; born, being 0, is the default.
 */
namespace Vessaro.Run;

public enum MapType
{
    born = 0,
    monster = 1,
    end = 2,
    lucky = 3,
}
