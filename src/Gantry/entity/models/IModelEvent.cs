namespace Gantry.Entity.Models;

/// <summary>The clip events every model component takes, in slot order.</summary>
public interface IModelEvent
{
    void atk(int id);

    void resetik(int id);

    void cancelik(int id);

    void supercancel(int id);

    void cue(int id);

    void cueani(int cueID);

    void effect(string effect);

    void shotIn(int id);

    void shotOut(int id);
}
