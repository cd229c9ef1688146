/*
 * Fills a popup with one skill's name, description and icon from the skill table. OnShow must have
 * looked up the nodes before SetSkillId writes to them, which is why MagicDetailCtrl forwards an
 * id only to an existing view.
 */
using Vessaro.Engine;
using Vessaro.Engine.UI;
using Vessaro.Tables;
using Vessaro.UI;

namespace Vessaro.Windows;

/// <summary>The skill detail popup; a tap on its background or its close mark closes it.</summary>
[BackKey(BackKeyRule.Close, CloseButton = "content/MagicDetailCloseObject")]
public sealed class MagicDetailView : UIBaseWindow
{
    [NonSerialized] public GameObject? bgObject, MagicDetailCloseObject;
    [NonSerialized] public Text? MagicNameText, MagicDescText;
    [NonSerialized] public Image? MagicImg;
    [NonSerialized] public int skillId;

    public override void OnShow()
    {
        base.OnShow();
        bgObject = SwapChild("bgObject");
        MagicNameText = SwapText("content/MagicNameText");
        MagicImg = SwapImage("content/MagicImg");
        MagicDescText = SwapText("content/MagicDescText");
        MagicDetailCloseObject = SwapChild("content/MagicDetailCloseObject");
        AddBtnClickListener(bgObject, OnClick);
        AddBtnClickListener(MagicDetailCloseObject, OnClick);
    }

    /// <summary>Shows skill <paramref name="id"/>; 0 keeps what is shown.</summary>
    public void SetSkillId(int id)
    {
        // The id is stored before the checks, so after 0 or an id without a row, skillId no longer
        // names the skill whose text is still on screen.
        skillId = id;
        if (id == 0) return;
        var row = Config.skilldata.GetData(id);
        if (row == null) return;
        if (MagicNameText != null) MagicNameText.text = row.Name;
        if (MagicDescText != null) MagicDescText.text = row.Desc;
        UIUtil.SetMagicIcon(MagicImg, row.Icon);
    }

    public void OnClick(object go) => OnClose();

    public override void OnRelease()
    {
        // The controller's reference is cleared only if it still points here, so a view opened
        // since then keeps its place.
        if (MagicDetailCtrl.IsMade && ReferenceEquals(MagicDetailCtrl.Instance.mainView, this)) MagicDetailCtrl.Instance.mainView = null;
    }
}
