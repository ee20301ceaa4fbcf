using System.Numerics;
using Engine;

namespace NFramework
{
    /// <summary>
    /// Opens, caches, finds and closes the panels (templates addressed by resource path, instantiated
    /// under the scene's canvas) and spawns the floating tips.
    /// </summary>
    public class UIManager : StageSingleton<UIManager>
    {
        private const string TipTemplatePath = "Templates/SmallTipItem";
        private const string OpenFailedTip = "页面打开失败，请重新安装游戏";
        private const int OpenFailedTipMilliseconds = 3000;
        private static readonly object[] NoArgs = Array.Empty<object>();

        /// <summary>Queued tips; nothing enqueues or dequeues them yet.</summary>
        public static Queue<TipMsgData> tipQueue = new();

        /// <summary>The scene canvas: parent of every panel and tip.</summary>
        [Transient]
        public Transform canvas;

        /// <summary>The camera of the scene's UI camera holder.</summary>
        [Transient]
        public Camera uiCamera;

        /// <summary>The panel cache: path → the one live instance.</summary>
        [Transient]
        public Dictionary<string, Entity> dic = new();

        public Camera UiCamera => uiCamera;

        public Transform Canvas => canvas;

        /// <summary>Size of the canvas's rectangle, or (0, 0) when it has none.</summary>
        public Vector2 SizeDelta => canvas is RectTransform rt ? rt.SizeDelta : Vector2.Zero;

        private const string NotInitialised =
            "UIManager.Instance.Init() has not been called: call it once the scene with the canvas (its UICanvas holder) and the UI camera (its UICamera holder) is loaded, before opening panels.";

        private bool initialised;

        public override void OnCreat() { }

        /// <summary>
        /// Binds to the scene's canvas and UI camera; called once at start-up, before any panel is opened
        /// or tip shown.
        /// </summary>
        public void Init() => Initialize();

        protected void Initialize()
        {
            var holder = Stage.FindActive<UICanvas>();
            canvas = holder?.GetCanvas().Transform;
            uiCamera = Stage.FindActive<UICamera>()?.Camera;
            initialised = true;
            if (canvas == null)
                EngineLog.Warning("UIManager.Init found no active UICanvas in the scene: panels and tips are made at the scene's root. Give the scene's canvas a UICanvas component.");
        }

        private void RequireInit()
        {
            if (!initialised) throw new InvalidOperationException(NotInitialised);
        }

        public static Entity OpenUI(string panelName, params object[] args) => Instance.Open(panelName, args ?? NoArgs);

        public static void CloseUI(string panelName, bool destrory) => Instance.Close(panelName, destrory);

        public static void ShowTip(string msg, int delayT) => Instance.ShowATip(msg, delayT);

        private Entity Open(string panelName, object[] args)
        {
            RequireInit();
            if (TryGetLive(panelName, out var go))
            {
                EngineLog.Error("已存在Panel" + panelName);
                go.SetAsLastSibling();
                go.SetActive(true);
            }
            else
            {
                try
                {
                    var template = Assets.Load<Template>(panelName)
                        ?? throw new ArgumentException($"The template to instantiate at '{panelName}' does not exist: {Assets.WhereLooked(panelName, typeof(Template))}.", nameof(panelName));
                    go = Stage.Instantiate(template, canvas?.Entity);
                }
                catch (Exception e)
                {
                    // The failure still ends the caller's handler; the player is told rather than left with a dead button.
                    ShowOpenFailure(panelName, e);
                    throw;
                }
                go.Name = panelName;
                dic[panelName] = go;
                go.SetAsLastSibling();
            }
            // A tip still on screen stays readable over the panel that opens after it.
            GetComponent<TipStack>()?.BringToFront();
            go.GetComponent<UIBase>()?.Init(args);
            return go;
        }

        private void Close(string panelName, bool destrory)
        {
            if (!TryGetLive(panelName, out var go))
            {
                EngineLog.Info(panelName + "页面不存在");
                return;
            }
            go.GetComponent<UIBase>()?.OnClose(NoArgs);
            if (!destrory)
            {
                go.SetActive(false);
                return;
            }
            go.Destroy();
            dic.Remove(panelName);
        }

        /// <summary>Reactivates a cached panel without moving it or calling Init; null when not cached.</summary>
        public Entity OpenFromPool(string panelName, bool refresh, params object[] args)
        {
            if (!TryGetLive(panelName, out var go))
            {
                EngineLog.Error("不存在Panel" + panelName);
                return null;
            }
            go.SetActive(true);
            if (refresh) go.GetComponent<UIBase>()?.Refresh(args ?? NoArgs);
            return go;
        }

        public UIBase GetPanel(string panelName) => TryGetLive(panelName, out var go) ? go.GetComponent<UIBase>() : null;

        // A cached panel whose entity is gone (its scene was replaced, or something else destroyed it) is
        // no panel: its entry is dropped, so the next open makes a fresh instance.
        private bool TryGetLive(string panelName, out Entity go)
        {
            if (!dic.TryGetValue(panelName, out go)) return false;
            if (go != null && go.IsAlive && !go.IsDestroyRequested) return true;
            dic.Remove(panelName);
            go = null;
            return false;
        }

        /// <summary>Finds a panel cached under the full name of T (never one opened by its resource path).</summary>
        public T GetPanel<T>() where T : UIBase => GetPanel(typeof(T).FullName) as T;

        private void ShowOpenFailure(string panelName, Exception e)
        {
            EngineLog.Error($"Panel '{panelName}' could not be opened: {e.Message}");
            try
            {
                ShowATip(OpenFailedTip, OpenFailedTipMilliseconds);
            }
            catch (Exception tipFailure)
            {
                EngineLog.Exception(tipFailure);
            }
        }

        private void ShowATip(string msg, int delayT)
        {
            var stack = GetComponent<TipStack>() ?? Entity.AddComponent<TipStack>();
            if (stack.Restart(msg, delayT)) return;
            var template = Assets.Load<Template>(TipTemplatePath)
                ?? throw new InvalidOperationException($"The tip template '{TipTemplatePath}' does not exist: {Assets.WhereLooked(TipTemplatePath, typeof(Template))}.");
            var go = Stage.Instantiate(template, canvas?.Entity);
            go.Name = "SmallTipItem";
            go.SetAsLastSibling();
            var tip = go.GetComponent<SmallTipItem>();
            tip.SetData(msg, delayT);
            stack.Add(tip);
        }

        /// <summary>Builds an overlay canvas with five layers on the manager's own entity.</summary>
        internal void CreateOverlayCanvas()
        {
            Entity.Layer = Layers.NameToLayer("UI");
            var c = Entity.AddComponent<Canvas>();
            c.SortingOrder = 30000;
            var scaler = Entity.AddComponent<CanvasScaler>();
            scaler.ReferenceResolution = new Vector2(AppInfo.ScreenWidth, AppInfo.ScreenHeight);
            scaler.MatchWidthOrHeight = AppInfo.ScreenWidth > AppInfo.ScreenHeight ? 1f : 0f;
            Entity.AddComponent<GraphicRaycaster>();
            foreach (var name in new[] { "Rearmost", "Rear", "Middle", "Front", "Forefront" })
            {
                var layer = new Entity(name);
                layer.AddComponent<RectTransform>();
                layer.SetParent(Entity, keepWorld: false);
            }
        }

        /// <summary>Creates an input event system that survives scene changes, unless the scene has one.</summary>
        internal void CreateEventSystem()
        {
            if (Stage.FindActive<EventSystem>() != null) return;
            var go = new Entity("EventSystem");
            Stage.KeepAcrossScenes(go);
            go.AddComponent<EventSystem>();
        }
    }
}
