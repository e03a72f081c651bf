/*
 * Measures the bytes that stepping tweens allocates once everything has been created. Run gives
 * each object four endless tweens and one entry in a shared sequence, begins the scene, and counts
 * only after ten warm-up frames.
 */
using System.Numerics;
using Solemate.Platform;

namespace Solemate.Bench;

/// <summary>Steps a scene full of endless tweens and a long sequence and reports what the frames allocated.</summary>
public static class TweenAllocations
{
    public static long Run(int objects = 200, int frames = 2000)
    {
        var scene = new Scene(GameServices.InMemory());
        var seq = scene.Tweens.Sequence();
        for (int i = 0; i < objects; i++)
        {
            var o = scene.CreateObject("O" + i);
            o.MoveLocalYTo(1f, 0.25f).SetLoops(-1, LoopType.Yoyo);
            o.PunchScale(new Vector3(0.1f), 0.2f, 5).SetLoops(-1);
            o.RotateBy(new Vector3(0, 90, 0), 0.5f).SetLoops(-1, LoopType.Yoyo);
            o.MoveAlongPath(new[] { Vector3.Zero, new Vector3(1, 1, 0), new Vector3(2, 0, 0) }, 0.6f).SetLoops(-1);
            // Starts are staggered by 0.01 s and each move lasts as long as the measured run. By
            // default the last one ends at 1.99 + 33.33 = 35.32 s, after the 2010 frames (33.5 s)
            // are over, so the sequence stays active throughout.
            seq.Insert(i * 0.01f, o.MoveLocalXTo(1f, frames / 60f));
        }
        scene.Begin();
        const float dt = 1f / 60f;
        for (int i = 0; i < 10; i++) scene.Step(dt); // warm up
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++) scene.Step(dt);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Four endless tweens for each object plus the sequence: 801 for 200 objects.
        Console.WriteLine($"tweens: {objects * 4 + 1} running for {frames} frames allocated {allocated} bytes");
        return allocated;
    }
}
