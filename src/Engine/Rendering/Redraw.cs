namespace Engine;

/// <summary>
/// The one mark that something that shows has changed since the last drawn frame. A window draws a frame
/// only while the mark is up and takes it down when it draws, so an unchanged screen costs no drawing at
/// all; nothing compares pixels.
/// <para>
/// Engine code raises it wherever a change can alter the picture: layout and transforms, entities shown,
/// hidden, added, moved among siblings or destroyed, components enabled or disabled, text, pictures,
/// colours and tints (hover and pressed looks), tweens that advanced, list views that scrolled, and the
/// window itself (resized, shown again, uncovered). Code that draws something of its own (a renderer of
/// the world, an animation) calls <see cref="Request"/> whenever what it draws changes. Raising it too
/// often costs a frame's drawing; forgetting it leaves a stale picture, so when in doubt, raise it.
/// </para>
/// <para>
/// The mark says only that a frame must be drawn, not where: the window's drawing finds which parts of
/// the screen changed by comparing what each graphic sends to be drawn with the frame before, so a change
/// anywhere in the UI needs nothing more than this mark (a new kind of graphic keeps everything it draws
/// from in the quads it sends).
/// </para>
/// <para>Any thread may raise it.</para>
/// </summary>
public static class Redraw
{
    // Up at start: the first frame always draws.
    private static int pending = 1;

    /// <summary>Whether a change waits to be drawn.</summary>
    public static bool IsPending => Volatile.Read(ref pending) != 0;

    /// <summary>Marks that something that shows changed: the next frame is drawn.</summary>
    public static void Request() => Volatile.Write(ref pending, 1);

    /// <summary>Takes the mark down; true when it was up, that is when a frame must be drawn now.</summary>
    public static bool Take() => Interlocked.Exchange(ref pending, 0) != 0;

    private static int showAgain;

    /// <summary>
    /// Marks that the window must show its whole picture again though nothing in it changed (it was
    /// uncovered or shown again, and the window system may have lost what it showed); also raises the mark.
    /// </summary>
    public static void RequestShowAgain()
    {
        Volatile.Write(ref showAgain, 1);
        Request();
    }

    /// <summary>Takes the show-again mark down; true when it was up.</summary>
    public static bool TakeShowAgain() => Interlocked.Exchange(ref showAgain, 0) != 0;
}
