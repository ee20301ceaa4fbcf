using Engine;

namespace NFramework
{
    public partial class Utility
    {
        /// <summary>
        /// Adds to every clip of <paramref name="ani"/> named <paramref name="animationName"/> an event that
        /// calls <paramref name="funName"/> with the text <paramref name="obj"/> at <paramref name="time"/>
        /// (a fraction of the clip, 0 to 1) of its length. Clips are shared: every animator playing one hears it.
        /// </summary>
        public static void RigisterAnimationEvent(Animator ani, string animationName, string funName, float time, string obj)
        {
            ArgumentNullException.ThrowIfNull(ani);
            foreach (var clip in ani.Clips)
                if (clip != null && clip.Name == animationName)
                    clip.AddEvent(new AnimationEvent(clip.Length * time, funName, obj));
        }
    }
}
