namespace Engine.UI;

/// <summary>
/// Makes its toggles exclusive: turning one on turns the others off; unless <see cref="allowSwitchOff"/>, one stays on.
/// </summary>
public class ToggleGroup : UIBehaviour
{
    [SerializeField] bool m_AllowSwitchOff;

    readonly List<Toggle> _toggles = [];

    /// <summary>Whether every toggle of the group may be off.</summary>
    public bool allowSwitchOff
    {
        get => m_AllowSwitchOff;
        set => m_AllowSwitchOff = value;
    }

    /// <summary>Turns off every toggle of the group but <paramref name="toggle"/>.</summary>
    public void NotifyToggleOn(Toggle toggle, bool sendCallback = true)
    {
        if (!_toggles.Contains(toggle))
            throw new ArgumentException($"Toggle {toggle} is not part of ToggleGroup {this}");
        for (int i = 0; i < _toggles.Count; i++)
        {
            if (ReferenceEquals(_toggles[i], toggle))
                continue;
            if (sendCallback)
                _toggles[i].isOn = false;
            else
                _toggles[i].SetIsOnWithoutNotify(false);
        }
    }

    /// <summary>Takes a toggle out of the group.</summary>
    public void UnregisterToggle(Toggle toggle) => _toggles.Remove(toggle);

    /// <summary>Adds a toggle to the group.</summary>
    public void RegisterToggle(Toggle toggle)
    {
        if (!_toggles.Contains(toggle))
            _toggles.Add(toggle);
    }

    /// <summary>Makes sure one toggle is on when switching all off is not allowed, and at most one is on.</summary>
    public void EnsureValidState()
    {
        if (!m_AllowSwitchOff && !AnyTogglesOn() && _toggles.Count != 0)
        {
            _toggles[0].isOn = true;
            NotifyToggleOn(_toggles[0]);
        }
        Toggle? first = GetFirstActiveToggle();
        for (int i = 0; i < _toggles.Count; i++)
        {
            if (_toggles[i].isOn && !ReferenceEquals(_toggles[i], first))
                _toggles[i].isOn = false;
        }
    }

    /// <summary>True when a toggle of the group is on.</summary>
    public bool AnyTogglesOn()
    {
        for (int i = 0; i < _toggles.Count; i++)
            if (_toggles[i].isOn)
                return true;
        return false;
    }

    /// <summary>The toggles of the group that are on.</summary>
    public IEnumerable<Toggle> ActiveToggles() => _toggles.Where(t => t.isOn).ToArray();

    /// <summary>The first toggle of the group that is on, or null.</summary>
    public Toggle? GetFirstActiveToggle()
    {
        for (int i = 0; i < _toggles.Count; i++)
            if (_toggles[i].isOn)
                return _toggles[i];
        return null;
    }

    /// <summary>Turns every toggle off, even when switching all off is not allowed.</summary>
    public void SetAllTogglesOff(bool sendCallback = true)
    {
        bool old = m_AllowSwitchOff;
        m_AllowSwitchOff = true;
        try
        {
            foreach (Toggle toggle in _toggles.ToArray())
            {
                if (sendCallback)
                    toggle.isOn = false;
                else
                    toggle.SetIsOnWithoutNotify(false);
            }
        }
        finally
        {
            m_AllowSwitchOff = old;
        }
    }

    void Start() => EnsureValidState();

    void OnEnable() => EnsureValidState();
}
