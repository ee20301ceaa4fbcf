using System.Numerics;
using Engine;

namespace NFramework.Demos
{
    /// <summary>
    /// The world at work: a wall built with <see cref="Utility.SpawnMeshFromBottomPoints"/> and seen through
    /// the main camera, a hit flash on it, an orb moved by an animation clip whose events (one from the clip's
    /// file, one added at run time) are counted, and a ring on the canvas that follows the orb through
    /// <see cref="Utility.GetUIPosByWorldPos"/>.
    /// </summary>
    public sealed class WorldDemo : DemoScene
    {
        private const string ClipName = "orbit";
        private const string HalfWayEvent = nameof(OnOrbitHalf);
        private const int FlashFrames = 20;
        private Material wallMaterial;
        private Entity orb;
        private RectTransform ring;
        private int laps, halves;
        private Text events;

        protected override string Title => "The world";

        protected override void Build(DemoPage page)
        {
            var wall = Entity.Find("Wall") ?? throw new InvalidOperationException("The scene has no 'Wall' under the demo.");
            orb = Entity.Find("Orb") ?? throw new InvalidOperationException("The scene has no 'Orb' under the demo.");
            var corners = new List<Vector3>();
            for (int i = 0; i < 6; i++)
            {
                float a = i * MathF.PI / 3f;
                corners.Add(new Vector3(45f * MathF.Cos(a), 0, 45f * MathF.Sin(a)));
            }
            Utility.SpawnMeshFromBottomPoints(corners, wall);
            wallMaterial = new Material { Name = "wall", Color = new Color(0.88f, 0.62f, 0.16f) };
            wall.GetComponent<MeshHolder>().Material = wallMaterial;

            var animator = GetComponent<Animator>();
            var clip = animator.Clips.Find(c => c.Name == ClipName);
            // Clips are shared resources: a second visit must not add the event again.
            if (clip != null && !clip.Events.Any(e => e.FunctionName == HalfWayEvent))
                Utility.RigisterAnimationEvent(animator, ClipName, HalfWayEvent, 0.5f, "half way round");

            events = page.AddText("Text_Events", "", 36, rows: 2);
            page.AddButton("Btn_Hit", "Hit the wall", Hit);
            ring = MakeRing();
        }

        private RectTransform MakeRing()
        {
            var e = new Entity("Img_Follow") { Layer = Layers.UI };
            e.SetParent(UIManager.Instance.Canvas.Entity);
            var rt = e.AddComponent<RectTransform>();
            rt.SetLayout(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(120, 120));
            var image = e.AddComponent<Image>();
            image.Picture = Assets.Load<Picture>("Demos/ring");
            image.RaycastTarget = false;
            return rt;
        }

        private void Hit() => Utility.BeHitEffect(new[] { wallMaterial }, new[] { wallMaterial.Shader }, FlashFrames);

        /// <summary>Sent by the clip's own event at its start.</summary>
        public void OnOrbitLap(string what) => laps++;

        /// <summary>Sent by the event added at run time.</summary>
        public void OnOrbitHalf(string what) => halves++;

        protected override void Refresh()
        {
            events.Content = $"Laps (event in the clip's file): {laps}\nHalf-way marks (event added at run time): {halves}";
        }

        protected override void OnLateFrame()
        {
            if (ring == null || UIManager.Instance.UiCamera == null) return;
            ring.WorldPosition = Utility.GetUIPosByWorldPos(UIManager.Instance.UiCamera, orb.Transform.WorldPosition) with { Z = 0 };
        }
    }
}
