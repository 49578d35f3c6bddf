using Client.App;

namespace Client.Foundation;

/// <summary>The call with which a state asks its state machine to change to the named state.</summary>
public delegate StateChangeResult StateChangeHandler(string stateName, ArgPackAlt? args);
