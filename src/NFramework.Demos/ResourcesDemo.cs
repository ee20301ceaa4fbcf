/*
 * Runs four kinds of resource request and gives each its own result line. Build makes the widgets
 * first, then loads the text and lists the folder, whose results are ready when the calls return,
 * and last starts the picture load. The picture load and the unload report through callbacks,
 * which fill in their lines when the work is done.
 */
using Engine;

namespace NFramework.Demos
{
    /// <summary>
    /// The resource manager at work: a text loaded at once, a folder listed, a picture loaded over frames
    /// and shown when its callback comes, and unused assets unloaded with their own callback.
    /// </summary>
    public sealed class ResourcesDemo : DemoScene
    {
        private const string Folder = "Demos";
        private const string TextPath = "Demos/sample";
        private const string PicturePath = "Demos/lantern";
        private Text syncLine, folderLine, asyncLine, unloadLine;
        private Image shown;

        protected override string Title => "Resources";

        protected override void Build(DemoPage page)
        {
            syncLine = page.AddText("Text_Sync", "");
            folderLine = page.AddText("Text_Folder", "");
            asyncLine = page.AddText("Text_Async", "");
            unloadLine = page.AddText("Text_Unload", "");
            page.AddButton("Btn_LoadAsync", "Load the picture over frames", LoadPicture);
            page.AddButton("Btn_Unload", "Unload unused assets", Unload);
            shown = page.AddImage("Img_Loaded", 300);
            // Transparent until a load calls back, so that no blank box shows while there is no
            // picture; the callback sets white to make it visible.
            shown.Color = Color.Clear;

            var text = ResourcesManager.Load<TextAsset>(TextPath);
            syncLine.Content = text == null ? $"{TextPath}: missing" : $"Load {TextPath}: \"{text.Text.Trim()}\"";
            // Counts only the folder's text assets; the picture under the same folder is not asked
            // for by this type.
            folderLine.Content = $"LoadAll {Folder}: {ResourcesManager.LoadAll<TextAsset>(Folder).Length} text resources";
            LoadPicture();
        }

        private void LoadPicture()
        {
            // A local captured by the callback, so each request measures its own wait: asked at
            // frame 100 and called back at 103, it reports 3 frames.
            long asked = Clock.FrameCount;
            asyncLine.Content = "Loading the picture...";
            ResourcesManager.LoadAsync<Picture>(PicturePath, picture =>
            {
                asyncLine.Content = picture == null
                    ? $"{PicturePath}: missing"
                    : $"LoadAsync {PicturePath}: {picture.Width}×{picture.Height}, called back after {Clock.FrameCount - asked} frames";
                shown.Picture = picture;
                shown.Color = Color.White;
            });
        }

        private void Unload()
        {
            long asked = Clock.FrameCount;
            unloadLine.Content = "Unloading...";
            ResourcesManager.UnloadUnusedAssets(() => unloadLine.Content = $"UnloadUnusedAssets: done after {Clock.FrameCount - asked} frames");
        }
    }
}
