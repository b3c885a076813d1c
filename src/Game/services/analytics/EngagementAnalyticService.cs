using Quorvel.Tessaro.Core;

namespace Quorvel.Framework.Analytics;

/// <summary>The engagement analytics service; its events come with the analytics work.</summary>
[InjectService]
public class EngagementAnalyticService;
