/*
 * Declares the gameSound rows, one per Id, loaded second into Config.gameSound.
 */
namespace Vessaro.Tables;

[Table(2, "gameSound")]
public sealed partial class T_gameSound : ByteBase
{
    [TableKey] public int Id;
    public string Path = string.Empty;
    public string Aname = string.Empty;
    public int Type;
    public int BundleType;
    public int Role;
}
