namespace Vessaro.Desktop.Rendering;

/// <summary>
/// The characters the game's own texts draw: printable ASCII (the fixed strings, numbers and names), and every
/// other character its content and code hold that the shipped font has. A font copy must draw each of them
/// before it is taken. `FontCharactersTests` keeps the list in step with the content and the code.
/// </summary>
public static class FontCharacters
{
    /// <summary>Printable ASCII, the space included.</summary>
    public const string Ascii =
        " !\"#$%&'()*+,-./0123456789:;<=>?@ABCDEFGHIJKLMNOPQRSTUVWXYZ[\\]^_`abcdefghijklmnopqrstuvwxyz{|}~";

    /// <summary>Every character beyond ASCII that the content and the code hold and the shipped font draws.</summary>
    public const string Beyond = ""
        + "©±×…【】一下不与个为主么了事于亡产人什件任休传位低体何作使停入具内出击分划列到制刷刺前剑力功加动励升参发口名后向启吸品"
        + "啥器回园图在地场坛型增声备复外多大天失夹奖始子字存完定客室家对小少就层已年幸序应底度开式弹当录怪总息恶您戏成战戮房所找技"
        + "抽择持挂指按挑据掉接撞播支攻放效敌救散数文新方旋无日时是显景暂更最月有期本机杀权束来板构析果柱标模次止正死毁没法活深添清"
        + "游源溢满激炮点物特玩现理生用留的盖盘目直知码碍碰示祭秒移空章符第策箱类级组终经绑结给继续缺置背能脚节血表被装要覆角解触计"
        + "认记该语误败质资赎起超足转轮载输过运这送选通道都配释重量钟销锁错键门问间队除陷随障需音页顺预题验鬼魔默龄（），：？";

    public const string Drawn = Ascii + Beyond;

    /// <summary>The digits, which must stay ten glyphs: a copy that draws two of them alike garbles every number.</summary>
    public const string Digits = "0123456789";
}
