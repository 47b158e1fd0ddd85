// Temporary: stands in for calls of services and dialogs that are still being written elsewhere.
// Instance methods of the same names win over these once they exist; this file then goes.
using Engine;

namespace Core.Extensions
{
    public class Popup : Component
    {
        public GameObject? overBg;
        public GameObject container = null!;
        protected bool _isActive;
        public virtual void Show(bool isEffect) { _isActive = true; container.SetActive(true); overBg?.SetActive(true); }
        public virtual void Hide(bool isEffect) { _isActive = false; container.SetActive(false); overBg?.SetActive(false); }
        public bool IsShow() => _isActive;
    }
}
