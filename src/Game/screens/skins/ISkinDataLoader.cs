/*
 * Contract for getting a skin's template data by name, possibly null.
 */
namespace Quorvel.Framework;

public interface ISkinDataLoader
{
    TemplateData? Load(string name);
}
