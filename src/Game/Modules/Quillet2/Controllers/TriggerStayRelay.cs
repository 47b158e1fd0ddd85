/*
 * On each stay callback the entries are scanned in list order, and the scan ends at the first
 * whose tag fits, even if that entry holds no actions.
 */
using Engine;

namespace Game.Music.Quillet2;

/// <summary>Turns persisting 2D trigger contacts into calls of bound actions, chosen by the other object's tag.</summary>
public class TriggerStayRelay : Component
{
    public sealed class TriggerContent
    {
        public string tag = "";
        public List<Action<Collider2D>> eventStay = new();
    }

    public List<TriggerContent> triggerContents = new();

    public override void OnTriggerStay2D(Collider2D other)
    {
        for (var i = 0; i < triggerContents.Count; i++)
        {
            var entry = triggerContents[i];
            if (entry == null || !other.GameObject.CompareTag(entry.tag)) continue;
            for (var a = 0; a < entry.eventStay.Count; a++)
            {
                // Caught per action, so one that throws is logged and the rest still run.
                try { entry.eventStay[a](other); }
                catch (Exception e) { Log.Error($"TriggerStayRelay {Name}: {e}"); }
            }
            return;
        }
    }
}
