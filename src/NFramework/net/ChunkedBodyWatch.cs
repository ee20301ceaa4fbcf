using System.Buffers;
using System.IO.Pipelines;
using Microsoft.AspNetCore.Http;

namespace NFramework;

/// <summary>
/// A connection's input as the transport reads it, watched through a chunked request body for chunk
/// sizes that add up past what a body may hold. The transport would take such a size on the client's
/// word and wait for the bytes; watched, the request is refused with 413 as soon as the size line comes.
/// Only the sizes are read here; everything else about the chunks is the transport's to check.
/// </summary>
internal sealed class ChunkedBodyWatch(PipeReader inner) : PipeReader
{
    private enum Step { Size, RestOfLine, Data, DataEnd, Done }

    // Set by the request's own flow, read by the transport's reads of the same request.
    private volatile bool armed;
    private long limit;
    private ReadOnlySequence<byte> last;
    private long scanned;       // bytes at the front of the unconsumed input already looked at
    private Step step;
    private bool digits;
    private long size, left, total;
    private int lineEnd;

    /// <summary>Watches from here on: the transport has consumed the request's headers, so what comes next is its body.</summary>
    public void Arm(long maxBodyBytes)
    {
        limit = maxBodyBytes;
        scanned = size = left = total = 0;
        step = Step.Size;
        digits = false;
        armed = true;
    }

    public void Disarm() => armed = false;

    public override ValueTask<ReadResult> ReadAsync(CancellationToken cancellationToken = default)
    {
        if (!armed) return inner.ReadAsync(cancellationToken);
        var pending = inner.ReadAsync(cancellationToken);
        return pending.IsCompletedSuccessfully ? new ValueTask<ReadResult>(Watched(pending.Result)) : Awaited(pending);
    }

    private async ValueTask<ReadResult> Awaited(ValueTask<ReadResult> pending) => Watched(await pending);

    public override bool TryRead(out ReadResult result)
    {
        if (!inner.TryRead(out result)) return false;
        if (armed) result = Watched(result);
        return true;
    }

    public override void AdvanceTo(SequencePosition consumed) => AdvanceTo(consumed, consumed);

    public override void AdvanceTo(SequencePosition consumed, SequencePosition examined)
    {
        if (armed) scanned -= last.GetOffset(consumed) - last.GetOffset(last.Start);
        inner.AdvanceTo(consumed, examined);
    }

    public override void CancelPendingRead() => inner.CancelPendingRead();

    public override void Complete(Exception exception = null) => inner.Complete(exception);

    private ReadResult Watched(ReadResult result)
    {
        last = result.Buffer;
        if (!Scan(result.Buffer.Slice(scanned)))
        {
            // Nothing taken, so the input is left as a reader expects it; the request ends with the refusal.
            armed = false;
            inner.AdvanceTo(result.Buffer.Start, result.Buffer.End);
            throw new BadHttpRequestException("a chunk size of the request body is past the largest body allowed", StatusCodes.Status413PayloadTooLarge);
        }
        scanned = result.Buffer.Length;
        return result;
    }

    // False when the sizes seen so far add up past the limit.
    private bool Scan(ReadOnlySequence<byte> fresh)
    {
        foreach (var memory in fresh)
        {
            var span = memory.Span;
            int i = 0;
            while (i < span.Length)
            {
                switch (step)
                {
                    case Step.Size:
                        int digit = HexValue(span[i]);
                        if (digit < 0)
                        {
                            // An extension or the line's end; without a digit the line is the transport's to refuse.
                            step = digits ? Step.RestOfLine : Step.Done;
                            break;
                        }
                        digits = true;
                        size = size * 16 + digit;
                        if (size > limit - total) return false;
                        i++;
                        break;
                    case Step.RestOfLine:
                        if (span[i++] != '\n') break;
                        if (size == 0)
                        {
                            step = Step.Done; // the last chunk: trailers follow
                            break;
                        }
                        total += size;
                        left = size;
                        step = Step.Data;
                        break;
                    case Step.Data:
                        int skip = (int)Math.Min(left, span.Length - i);
                        i += skip;
                        left -= skip;
                        if (left == 0) (step, lineEnd) = (Step.DataEnd, 2);
                        break;
                    case Step.DataEnd:
                        i++;
                        if (--lineEnd == 0) (step, size, digits) = (Step.Size, 0, false);
                        break;
                    case Step.Done:
                        armed = false;
                        return true;
                }
            }
        }
        return true;
    }

    private static int HexValue(byte b) => b switch
    {
        >= (byte)'0' and <= (byte)'9' => b - '0',
        >= (byte)'a' and <= (byte)'f' => b - 'a' + 10,
        >= (byte)'A' and <= (byte)'F' => b - 'A' + 10,
        _ => -1,
    };
}

/// <summary>A connection's transport with its input watched.</summary>
internal sealed class WatchedTransport(PipeReader input, PipeWriter output) : IDuplexPipe
{
    public PipeReader Input { get; } = input;

    public PipeWriter Output { get; } = output;
}
