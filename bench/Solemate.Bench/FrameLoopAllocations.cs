using System.Collections;
using System.Numerics;
using Solemate.Platform;

namespace Solemate.Bench;

/// <summary>
/// Steps a scene that uses every part of the frame loop at once (per-frame updates, routines waiting frames and
/// seconds, pending delayed calls, a tap every frame on the user interface or on a collider, event lists and
/// notifications) and reports what the frames allocated once warm.
/// </summary>
public static class FrameLoopAllocations
{
    sealed class Ticker : Component
    {
        public EventList<float> OnTick = new();
        public Notification? Pulse;
        public int Taps;
        static readonly WaitSeconds Short = new(0.05f);
        static readonly WaitRealSeconds ShortReal = new(0.07f);

        protected internal override void OnStart()
        {
            StartRoutine(Loop());
            // Far in the future: pending for the whole run, so only the check of its time runs per frame.
            Invoke(Never, 1e6f);
        }

        protected internal override void OnUpdate()
        {
            OnTick.Invoke(Scene.DeltaTime);
            Pulse?.Raise();
        }

        protected internal override void OnTap() => Taps++;

        IEnumerator Loop()
        {
            while (true)
            {
                yield return null;
                yield return Short;
                yield return ShortReal;
            }
        }

        void Never() { }
    }

    public static long Run(int objects = 200, int frames = 2000)
    {
        var scene = new Scene(GameServices.InMemory());
        var camera = scene.CreateObject("Camera");
        camera.Position = new Vector3(0, 0, -10);
        camera.AddComponent<Camera>();

        var pulse = new Notification("pulse");
        int pulses = 0, ticks = 0, clicks = 0;
        pulse.Subscribe(() => pulses++);
        for (int i = 0; i < objects; i++)
        {
            var o = scene.CreateObject("O" + i);
            o.Position = new Vector3((i % 20 - 10) * 0.3f, (i / 20 - 5) * 0.3f, i * 0.01f);
            o.AddComponent<BoxCollider>().Size = new Vector3(0.25f);
            var t = o.AddComponent<Ticker>();
            t.OnTick.AddListener(_ => ticks++);
            if (i % 10 == 0) t.Pulse = pulse;
        }

        var canvasObject = scene.CreateObject("Canvas");
        canvasObject.AddComponent<Canvas>();
        for (int i = 0; i < 10; i++)
        {
            var panel = scene.CreateObject("Panel" + i, canvasObject);
            panel.AddComponent<CanvasGroup>();
            var rect = panel.AddComponent<UiRect>();
            rect.AnchoredPosition = new Vector2(-200 + i * 40, 380);
            rect.SizeDelta = new Vector2(30, 30);
            panel.AddComponent<Image>();
            panel.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        }

        scene.Begin();
        const float dt = 1f / 60f;
        var uiPoint = new Vector2(270 - 200, 480 - 380); // on the first panel
        var scenePoint = new Vector2(270, 480); // through the middle of the colliders
        for (int i = 0; i < 30; i++) Frame(scene, i, uiPoint, scenePoint, dt); // warm up
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++) Frame(scene, i, uiPoint, scenePoint, dt);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        int taps = 0;
        var tickers = scene.FindComponents<Ticker>();
        for (int i = 0; i < tickers.Count; i++) taps += tickers[i].Taps;
        Console.WriteLine($"frame loop: {objects} objects for {frames} frames allocated {allocated} bytes " +
                          $"({ticks} ticks, {pulses} pulses, {clicks} clicks, {taps} taps on objects)");
        return allocated;
    }

    static void Frame(Scene scene, int i, Vector2 uiPoint, Vector2 scenePoint, float dt)
    {
        scene.QueueTap((i & 1) == 0 ? uiPoint : scenePoint);
        scene.Step(dt);
    }
}
