/*
 * Pairs an id with a package name, both empty until set.
 */
namespace Quorvel.Framework;

public class TemplateMeta : IEntity
{
    public string Id { get; set; } = "";
    public string PackageName { get; set; } = "";
}
