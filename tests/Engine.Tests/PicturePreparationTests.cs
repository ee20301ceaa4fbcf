/*
 * Checks the background preparation of pictures through the static Picture.Preparer hook.
 * FromPixels starts the work and TakePrepared hands over its result, once. The hook is global, so
 * each test that sets it clears it in finally.
 */
namespace Engine.Tests;

public class PicturePreparationTests
{
    [Fact]
    public void APictureIsPreparedInTheBackgroundOnceMadeAndItsResultHandedOutOnce()
    {
        using var started = new ManualResetEventSlim();
        Picture.Preparer = p =>
        {
            started.Set();
            return p.Width * 10;
        };
        try
        {
            var picture = Picture.FromPixels(3, 1, new byte[12]);
            // Waiting before TakePrepared is called proves that making the picture starts the
            // work; the time limit turns a missing start into a failure instead of a hang.
            Assert.True(started.Wait(TimeSpan.FromSeconds(10)), "preparing did not start until the result was asked for");
            // Width 3 × 10 gives 30.
            Assert.Equal(30, picture.TakePrepared());
            Assert.Null(picture.TakePrepared()); // the prepared copy is not kept for a second upload
        }
        finally
        {
            Picture.Preparer = null;
        }
    }

    [Fact]
    public void AFailedPreparationIsLoggedAndGivesNothing()
    {
        using var log = new LogCapture();
        Picture.Preparer = _ => throw new InvalidDataException("bad pixels");
        try
        {
            var picture = Picture.FromPixels(1, 1, new byte[4], "spot");
            // The exception does not reach the caller: it ends up as an error entry in the log,
            // and the result is null.
            Assert.Null(picture.TakePrepared());
            Assert.Contains(log.Entries, e => e.Kind == LogKind.Error && e.Message.Contains("bad pixels"));
        }
        finally
        {
            Picture.Preparer = null;
        }
    }

    [Fact]
    public void WithoutAPreparerNothingIsPrepared() =>
        Assert.Null(Picture.FromPixels(1, 1, new byte[4]).TakePrepared());
}
