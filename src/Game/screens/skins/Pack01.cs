/*
 * Carries the skin name "pack01" in its attribute, without members.
 */
namespace Quorvel.Framework;

[Skin(Name = "pack01")]
public static class Pack01;
