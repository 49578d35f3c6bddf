{ "name": "Zt/Spine-Skeleton" }
