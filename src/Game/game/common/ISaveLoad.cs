/*
 * Save and load hooks without arguments or results; EntityModule's defaults do nothing.
 */
namespace Game.Common;

public interface ISaveLoad
{
    void Save();
    void Load();
}
