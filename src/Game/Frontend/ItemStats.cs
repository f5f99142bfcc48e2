using Dezar.Engine;

namespace Dezar.Game.Frontend;

/// <summary>One stat of a store item on a 0 to 100 scale: its heading and a filled bar.</summary>
public class ItemStats
{
    public string statName = "";
    public float statValue;
    public Text? statHeadingTxt;
    public Image? statFillerImage;

    public void SetHeadingTxt()
    {
        if (statHeadingTxt.IsLive())
            statHeadingTxt.Value = statName;
    }

    public void SetImageFill()
    {
        if (statFillerImage.IsLive())
            statFillerImage.FillAmount = statValue / 100f;
    }

    public void Init()
    {
        SetHeadingTxt();
        SetImageFill();
    }
}
