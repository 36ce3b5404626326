namespace Gantry.Entity.Models;

public sealed partial class ModelAux
{
    /// <summary>The codes of the events sent to Lua's "onModelEvent"; the weapon bone ones are handled on the model and never sent.</summary>
    public enum ModelEventType
    {
        CueAni = 0,
        Effect = 1,
        Puppet = 2,
        Audio = 3,
        LoadPart = 4,
        IKOn = 5,
        IKOff = 6,
        PartOn = 7,
        PartOff = 8,
        ShotIn = 9,
        ShotOut = 10,
        WeaponBoneSyncOn = 11,
        WeaponBoneSyncOff = 12,
    }
}
