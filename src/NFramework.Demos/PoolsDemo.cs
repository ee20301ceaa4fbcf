using System.Numerics;
using Engine;

namespace NFramework.Demos
{
    /// <summary>
    /// Object pools at work: every two seconds a burst of pooled copies is handed out, each taken back a
    /// second or two later, with the pool's counts live: later bursts reuse the idle copies instead of
    /// making new ones.
    /// </summary>
    public sealed class PoolsDemo : DemoScene
    {
        private const string ChipPath = "Demos/PoolChip";
        private const int Burst = 24;
        private const double BurstSeconds = 2;
        private readonly Random random = new(16);
        private Template chip;
        private Entity field;
        private Text counts;
        private double nextBurst;

        protected override string Title => "Object pools";

        protected override void Build(DemoPage page)
        {
            chip = Assets.Load<Template>(ChipPath) ?? throw new InvalidOperationException($"The template '{ChipPath}' is missing.");
            counts = page.AddText("Text_Counts", "", 36, rows: 3);
            page.AddButton("Btn_Burst", $"Hand out {Burst} copies", SpawnBurst);
            page.AddButton("Btn_ReturnAll", "Take every copy back now", ReturnAll);
            // A holder at the canvas's origin, so that world and local places of the copies agree.
            field = new Entity("Field") { Layer = Layers.UI };
            field.SetParent(UIManager.Instance.Canvas.Entity);
            var rt = field.AddComponent<RectTransform>();
            rt.SetLayout(Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        }

        private void SpawnBurst()
        {
            for (int i = 0; i < Burst; i++)
            {
                var at = new Vector3(90 + random.Next(900), 160 + random.Next(520), 0);
                var copy = ObjectPoolsManager.Instance.Spawn(chip, at, Quaternion.Identity, field);
                ObjectPoolsManager.Instance.Despawn(copy, 1f + 0.8f * (float)random.NextDouble());
            }
        }

        private void ReturnAll() => Pool?.DespawnAll();

        private ObjectPool Pool => ObjectPoolsManager.Instance.objectPoolsList.Find(p => p != null && p.IsAlive && p.template == chip);

        protected override void Refresh()
        {
            if (Clock.Time >= nextBurst)
            {
                nextBurst = Clock.Time + BurstSeconds;
                SpawnBurst();
            }
            var pool = Pool;
            counts.Content = pool == null
                ? "No pool yet"
                : $"Pool of {ChipPath}: {pool.TotalEntityCount} copies made\nHanded out: {pool.usedEntityList.Count}\nIdle: {pool.unusedEntityList.Count}";
        }
    }
}
