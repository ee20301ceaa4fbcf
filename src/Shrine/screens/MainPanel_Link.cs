/*
 * Holds the references that MainPanel.Init fetches and wires; it has no logic, and the widgets
 * must be set before Init, which uses them without null checks.
 */
using Engine;

/// <summary>Widgets of the main screen, set in its template.</summary>
public class MainPanel_Link : Component
{
    public Button Btn_BeiBao;
    public Button Btn_CaiyunTip;
    public Button Btn_Exit;
    public Button Btn_FaQi;
    public Button Btn_Gongpin;
    public Button Btn_MoBai;
    public Button Btn_Music;
    public Button Btn_QianZhuang;
    public Button Btn_TongBanTip;
    public Text Text_CaiYunValue;
    public Text Text_TongBanValue;
    public Entity Tran_god;
    public Entity Tran_Hide;

    public void LinkUI() { }
}
