namespace NFramework
{
    /// <summary>A queued tip: the message and how long it shows, in milliseconds.</summary>
    public class TipMsgData
    {
        public string msgT;
        public int delaytimeT;
    }
}
