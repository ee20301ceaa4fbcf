using Engine;

namespace NFramework
{
    /// <summary>Widgets of the tip panel, set in its template.</summary>
    public class TipPanel_Link : Component
    {
        public Text Text_msg;
        public Entity Tran_bg;

        public void LinkUI() { }
    }
}
