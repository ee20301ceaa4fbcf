/// <summary>Resource paths of the game's sounds and picture folders.</summary>
public static class StrDefine
{
    public static readonly string ClickBtnSoundPath = "Music/Metallic/SFX_UI_Click_Organic_Metallic_Plastic_Select_1";
    public static readonly string SoundBgPath = "Music/Bg/Arctic Piano Music/1 - Arctic Piano";
    public static readonly string GongPinImgPath = "UIItem/GongPin/";
    public static readonly string FaQiImgPath = "UIItem/FaQi/";
}
